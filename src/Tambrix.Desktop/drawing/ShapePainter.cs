using System.Numerics;
using Raylib_cs;

namespace Tambrix.Desktop.Drawing;

/// <summary>
/// Filled shapes in window pixels, emitted as triangles through rlgl so each vertex can carry its
/// own colour. Every triangle is counter-clockwise as seen on screen (raylib culls the others).
/// Filled shapes get a one-pixel fringe fading to transparent along their edges, so they are
/// anti-aliased with or without multisampling.
/// </summary>
public static class ShapePainter
{
    /// <summary>Largest gap in pixels between a drawn disc's edge and the true ellipse.</summary>
    private const float EdgeError = 0.2f;
    private const int MaxSegments = 360;

    /// <summary>
    /// A disc or ellipse centred on <paramref name="centre"/>, radii in pixels, turned
    /// counter-clockwise (as seen) by <paramref name="rotationRadians"/>.
    /// </summary>
    public static void Ellipse(Vector2 centre, float radiusX, float radiusY, float rotationRadians, Raylib_cs.Color color)
    {
        float r = MathF.Max(radiusX, radiusY);
        if (r <= 0f || color.A == 0) return;
        int segments = CircleSegments(r, MaxSegments);
        float cosR = MathF.Cos(rotationRadians), sinR = MathF.Sin(rotationRadians);
        Span<Vector2> rim = stackalloc Vector2[segments];
        for (int i = 0; i < segments; i++)
        {
            float a = i * (2f * MathF.PI / segments);
            float x = MathF.Cos(a) * radiusX, y = MathF.Sin(a) * radiusY;
            // Pixels have y down: counter-clockwise as seen means subtracting y.
            rim[i] = new Vector2(centre.X + x * cosR - y * sinR, centre.Y - (x * sinR + y * cosR));
        }
        Polygon(rim, color);
    }

    /// <summary>Segments (12 to <paramref name="max"/>) for a full circle of this pixel radius, its edge within <see cref="EdgeError"/> of true.</summary>
    public static int CircleSegments(float radiusPixels, int max) =>
        Math.Clamp((int)MathF.Ceiling(MathF.PI / MathF.Acos(1f - EdgeError / MathF.Max(radiusPixels, 1f))), 12, max);

    /// <summary>A rectangle of the given pixel size centred on <paramref name="centre"/>, turned counter-clockwise (as seen) by degrees.</summary>
    public static void Rectangle(Vector2 centre, Vector2 size, float rotationDegrees, Raylib_cs.Color color)
    {
        if (size.X <= 0f || size.Y <= 0f || color.A == 0) return;
        float rad = rotationDegrees * MathF.PI / 180f;
        var right = new Vector2(MathF.Cos(rad), -MathF.Sin(rad)) * (size.X / 2f);
        var up = new Vector2(-MathF.Sin(rad), -MathF.Cos(rad)) * (size.Y / 2f);
        Span<Vector2> corners = [centre - right + up, centre - right - up, centre + right - up, centre + right + up];
        Polygon(corners, color);
    }

    /// <summary>
    /// A polygon that is convex or star-shaped about its first corner, corners in pixels in either
    /// turning sense, filled inside its edges pulled in half a pixel, with a fringe fading out to
    /// half a pixel beyond them.
    /// </summary>
    public static void Polygon(ReadOnlySpan<Vector2> corners, Raylib_cs.Color color)
    {
        int n = corners.Length;
        if (n < 3 || color.A == 0) return;
        if (SignedArea(corners) > 0f)
        {
            // Clockwise as seen (y is down): walk it the other way round, keeping the first corner first.
            Span<Vector2> reversed = stackalloc Vector2[n];
            reversed[0] = corners[0];
            for (int i = 1; i < n; i++) reversed[i] = corners[n - i];
            FillCounterClockwise(reversed, color);
            return;
        }
        FillCounterClockwise(corners, color);
    }

    /// <summary>Twice the signed area in y-down pixels: negative when the corners run counter-clockwise as seen.</summary>
    private static float SignedArea(ReadOnlySpan<Vector2> p)
    {
        float sum = 0f;
        for (int i = 0; i < p.Length; i++)
        {
            var a = p[i];
            var b = p[(i + 1) % p.Length];
            sum += a.X * b.Y - b.X * a.Y;
        }
        return sum;
    }

    private static void FillCounterClockwise(ReadOnlySpan<Vector2> corners, Raylib_cs.Color color)
    {
        int n = corners.Length;
        Span<Vector2> inner = stackalloc Vector2[n];
        Span<Vector2> outer = stackalloc Vector2[n];
        for (int i = 0; i < n; i++)
        {
            var previous = corners[(i + n - 1) % n];
            var here = corners[i];
            var next = corners[(i + 1) % n];
            var normalIn = Outward(previous, here);
            var normalOut = Outward(here, next);
            var sum = normalIn + normalOut;
            var miter = sum.LengthSquared() < 1e-12f ? normalOut : Vector2.Normalize(sum);
            float reach = 0.5f / MathF.Max(Vector2.Dot(miter, normalOut), 0.25f);
            inner[i] = here - miter * reach;
            outer[i] = here + miter * reach;
        }
        Rlgl.CheckRenderBatchLimit(n * 9);
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Triangles);
        for (int i = 1; i < n - 1; i++)
        {
            Vertex(inner[0], color);
            Vertex(inner[i], color);
            Vertex(inner[i + 1], color);
        }
        var clear = new Raylib_cs.Color(color.R, color.G, color.B, (byte)0);
        for (int i = 0; i < n; i++)
        {
            int j = (i + 1) % n;
            Vertex(inner[i], color);
            Vertex(outer[i], clear);
            Vertex(outer[j], clear);
            Vertex(inner[i], color);
            Vertex(outer[j], clear);
            Vertex(inner[j], color);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>Outward unit normal of an edge of a polygon that runs counter-clockwise as seen, in y-down pixels.</summary>
    private static Vector2 Outward(Vector2 from, Vector2 to)
    {
        var d = to - from;
        float length = d.Length();
        return length > 0f ? new Vector2(-d.Y, d.X) / length : Vector2.Zero;
    }

    private static void Vertex(Vector2 p, Raylib_cs.Color c)
    {
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    /// <summary>A triangle list in an interface rectangle's own units, through its matrix to canvas pixels (y up) in a window of the given height.</summary>
    public static void Triangles(ReadOnlySpan<Vector2> localVertices, ReadOnlySpan<Tambrix.Engine.Color> colors, Matrix3x2 toCanvas, int height) =>
        Triangles(localVertices, colors, toCanvas * new Matrix3x2(1f, 0f, 0f, -1f, 0f, height));

    /// <summary>A triangle list in world units through the view; per-vertex colours.</summary>
    public static void Triangles(ReadOnlySpan<Vector2> worldVertices, ReadOnlySpan<Tambrix.Engine.Color> colors, in ViewMapping view) =>
        Triangles(worldVertices, colors, view.WorldToPixelMatrix);

    private static void Triangles(ReadOnlySpan<Vector2> vertices, ReadOnlySpan<Tambrix.Engine.Color> colors, Matrix3x2 toPixels)
    {
        const int chunk = 3 * 1024;
        for (int start = 0; start < vertices.Length; start += chunk)
        {
            int count = Math.Min(chunk, vertices.Length - start);
            Rlgl.CheckRenderBatchLimit(count);
            Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
            Rlgl.Begin(DrawMode.Triangles);
            for (int i = start; i < start + count; i++)
            {
                var c = colors[i];
                var p = Vector2.Transform(vertices[i], toPixels);
                Rlgl.Color4ub(Colors.ToByte(c.R), Colors.ToByte(c.G), Colors.ToByte(c.B), Colors.ToByte(c.A));
                Rlgl.Vertex2f(p.X, p.Y);
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
        }
    }
}
