using System.Numerics;

namespace Tambrix.Engine;

/// <summary>
/// The surface a <see cref="VideoClip"/> draws one frame on. Positions are normalised: x runs
/// 0 … 1 across the surface, y 0 … 1 from its bottom to its top. Lengths (radii, sizes, widths,
/// text heights) are fractions of the surface's height, so a disc stays round on any surface.
/// Later calls draw over earlier ones.
/// </summary>
public interface IVideoPainter
{
    /// <summary>Width over height of the surface.</summary>
    float Aspect { get; }

    /// <summary>Fills the whole surface.</summary>
    void Clear(Color color);

    void Disc(Vector2 centre, float radius, Color color);

    /// <summary>A circle outline; <paramref name="thickness"/> is centred on the radius.</summary>
    void Ring(Vector2 centre, float radius, float thickness, Color color);

    void Rectangle(Vector2 centre, Vector2 size, Color color);

    void Line(Vector2 from, Vector2 to, float width, Color color);

    /// <summary>One line of text centred on <paramref name="centre"/>, <paramref name="height"/> tall.</summary>
    void Text(string text, Vector2 centre, float height, Color color);
}
