namespace Tambrix.Engine;

/// <summary>One side of a rectangle's size.</summary>
public enum RectAxis
{
    Horizontal,
    Vertical,
}
