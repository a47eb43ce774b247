namespace Tambrix.Engine;

public enum SpriteShape
{
    Disc,
    Rectangle,
    /// <summary>A named image the renderer knows (drawn procedurally or loaded by the program).</summary>
    Image,
}
