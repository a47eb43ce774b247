using System.Numerics;
using Raylib_cs;
using Tambrix.Engine;

namespace Tambrix.Desktop.Drawing;

/// <summary>
/// From the engine's coordinates to raylib's window pixels (origin top-left, y down). The world is
/// seen through the orthographic camera: its position is the window's centre and its half-height
/// fills half the window's height. The canvas already works in window pixels, but from the
/// bottom-left corner with y up. Both flips keep a shape's turning sense as seen on screen, so
/// triangles that are counter-clockwise in the world are counter-clockwise on screen too.
/// </summary>
public readonly struct ViewMapping
{
    private readonly float centreX;
    private readonly float centreY;
    private readonly float halfWidthPixels;
    private readonly float halfHeightPixels;

    public ViewMapping(Vector2 cameraCentre, float orthographicSize, int width, int height)
    {
        centreX = cameraCentre.X;
        centreY = cameraCentre.Y;
        halfWidthPixels = width / 2f;
        halfHeightPixels = height / 2f;
        PixelsPerUnit = height / (2f * orthographicSize);
    }

    public static ViewMapping For(Camera camera, int width, int height)
    {
        var p = camera.Transform.Position;
        return new ViewMapping(new Vector2(p.X, p.Y), camera.OrthographicSize, width, height);
    }

    /// <summary>The canvas's own pixels (origin bottom-left, y up) as a view: one unit per pixel.</summary>
    public static ViewMapping Canvas(int width, int height) => new(new Vector2(width / 2f, height / 2f), height / 2f, width, height);

    public float PixelsPerUnit { get; }

    public Vector2 WorldToPixel(float x, float y) =>
        new((x - centreX) * PixelsPerUnit + halfWidthPixels, halfHeightPixels - (y - centreY) * PixelsPerUnit);

    public Vector2 WorldToPixel(Vector2 world) => WorldToPixel(world.X, world.Y);

    /// <summary>The same mapping as a matrix, for transforming many points.</summary>
    public Matrix3x2 WorldToPixelMatrix =>
        new(PixelsPerUnit, 0f, 0f, -PixelsPerUnit, halfWidthPixels - centreX * PixelsPerUnit, halfHeightPixels + centreY * PixelsPerUnit);

    /// <summary>A canvas point (pixels from the bottom-left) in window pixels from the top-left.</summary>
    public static Vector2 CanvasToPixel(Vector2 canvas, int height) => new(canvas.X, height - canvas.Y);

    /// <summary>A canvas rectangle (origin bottom-left) as a raylib rectangle (origin top-left).</summary>
    public static Rectangle CanvasToPixel(PixelRect rect, int height) => new(rect.X, height - rect.YMax, rect.Width, rect.Height);
}
