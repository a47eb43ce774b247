/*
 * Turns the drawing calls of a video clip into shapes, strokes and text inside one rectangle of
 * the window. Paint stores that rectangle and the window size, then passes this object to the
 * player, whose DrawFrame calls back into the drawing methods. They work from the stored state, so
 * they have meaning only while Paint runs. Discs, boxes and text go straight to top-left pixels,
 * while rings and lines become bottom-left canvas points that PolylineGeometry widens into a band.
 */
using System.Numerics;
using Raylib_cs;
using Tambrix.Engine;

namespace Tambrix.Desktop.Drawing;

/// <summary>
/// Lets a video clip draw its frame into a rectangle of the window: normalised positions (x across,
/// y up from the bottom) and lengths in surface heights become pixels, and nothing the clip draws
/// spills outside the rectangle.
/// </summary>
public sealed class RaylibVideoPainter : IVideoPainter
{
    private readonly TextPainter text;
    private readonly PolylineGeometry lines = new();
    private readonly ColorGradient solid = new();
    private readonly Curve unitWidth = Curve.Constant(1f);
    /// <summary>
    /// Grows to the largest number of texts one Paint has drawn; the objects serve only as
    /// identities.
    /// </summary>
    private readonly List<object> textKeys = [];
    private Rectangle surface;
    private int width;
    private int height;
    private int texts;

    private readonly ShapePainter shapes;

    public RaylibVideoPainter(TextPainter text, ShapePainter shapes)
    {
        this.text = text;
        this.shapes = shapes;
    }

    /// <summary>
    /// Falls back to 1 while no surface with a height has been set, which avoids dividing by zero.
    /// </summary>
    public float Aspect => surface.Height > 0f ? surface.Width / surface.Height : 1f;

    /// <summary>Draws the player's current frame into a pixel rectangle (top-left origin) of the window.</summary>
    public void Paint(VideoPlayer player, Rectangle rect, int windowWidth, int windowHeight)
    {
        if (rect.Width < 1f || rect.Height < 1f) return;
        surface = rect;
        width = windowWidth;
        height = windowHeight;
        // Restarting the count gives the n-th text of every Paint the same key object again.
        texts = 0;
        shapes.Batch.Clip((int)MathF.Floor(rect.X), (int)MathF.Floor(rect.Y), (int)MathF.Ceiling(rect.Width), (int)MathF.Ceiling(rect.Height));
        player.DrawFrame(this);
        shapes.Batch.Unclip();
    }

    /// <summary>
    /// Reaches one pixel past each side, so a softened edge falls outside the surface instead of
    /// along its border.
    /// </summary>
    public void Clear(Engine.Color color) => shapes.Rectangle(new Vector2(surface.X + surface.Width / 2f, surface.Y + surface.Height / 2f), new Vector2(surface.Width + 2f, surface.Height + 2f), 0f, color.ToRaylib());

    public void Disc(Vector2 centre, float radius, Engine.Color color)
    {
        float r = radius * surface.Height;
        shapes.Disc(ToPixel(centre), r, color.ToRaylib());
    }

    public void Ring(Vector2 centre, float radius, float thickness, Engine.Color color)
    {
        const int segments = 96;
        Span<Vector2> points = stackalloc Vector2[segments];
        var c = ToCanvas(centre);
        float r = radius * surface.Height;
        for (int i = 0; i < segments; i++)
        {
            float a = i * (2f * MathF.PI / segments);
            points[i] = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        // The last point does not repeat the first: the loop flag closes the circle. The stroke
        // straddles the radius, so a thickness of 0.01 on a 400-pixel-high surface puts 2 pixels
        // on each side.
        Stroke(points, loop: true, thickness * surface.Height, color);
    }

    public void Rectangle(Vector2 centre, Vector2 size, Engine.Color color) =>
        shapes.Rectangle(ToPixel(centre), size * surface.Height, 0f, color.ToRaylib());

    public void Line(Vector2 from, Vector2 to, float width, Engine.Color color)
    {
        Span<Vector2> points = [ToCanvas(from), ToCanvas(to)];
        Stroke(points, loop: false, width * surface.Height, color);
    }

    public void Text(string text, Vector2 centre, float height, Engine.Color color)
    {
        if (texts == textKeys.Count) textKeys.Add(new object());
        this.text.DrawCentred(textKeys[texts++], text, ToPixel(centre), height * surface.Height, 0f, color.ToRaylib());
    }

    private void Stroke(ReadOnlySpan<Vector2> canvasPoints, bool loop, float strokeWidth, Engine.Color color)
    {
        solid.SetEnds(color, color);
        // The points are already in pixels, so the scale is 1 and the margin one pixel. The next
        // stroke overwrites this geometry.
        lines.BuildBand(canvasPoints, loop, solid, unitWidth, strokeWidth, 1f, 1f);
        shapes.Band(lines, ViewMapping.Canvas(width, height).WorldToPixelMatrix, 1f);
    }

    /// <summary>A surface point in window pixels, top-left origin.</summary>
    private Vector2 ToPixel(Vector2 p) => new(surface.X + p.X * surface.Width, surface.Y + (1f - p.Y) * surface.Height);

    /// <summary>A surface point in canvas pixels, bottom-left origin.</summary>
    private Vector2 ToCanvas(Vector2 p)
    {
        // With a surface at (100, 50) of 800 by 400 in a 600-high window, (0.25, 0.75) is pixel
        // (300, 150) and canvas point (300, 450).
        var px = ToPixel(p);
        return new Vector2(px.X, height - px.Y);
    }
}
