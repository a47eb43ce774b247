using System.Numerics;
using Raylib_cs;

namespace Tambrix.Desktop.Drawing;

/// <summary>
/// Filled shapes in window pixels through the frame's <see cref="ShapeBatch"/>. Discs, ellipses,
/// rectangles and rounded rectangles are one quad each and lines one band per step, their
/// anti-aliased edge (a one-pixel fade centred on the true edge) made by the batch's shader; other
/// polygons get a one-pixel fringe of fading triangles. So edges look the same with or without
/// multisampling.
/// </summary>
public sealed class ShapePainter(ShapeBatch batch)
{
    /// <summary>Largest gap in pixels between a polygon standing for a circle and the true circle.</summary>
    private const float EdgeError = 0.5f;
    private const int MinSegments = 8;

    /// <summary>How far a quad reaches past its shape, in pixels: room for the outer half of the edge's fade.</summary>
    private const float Margin = 1f;

    private static readonly Vector3 Plain = new(ShapeBatch.Unbounded, ShapeBatch.Unbounded, 0f);

    public ShapeBatch Batch => batch;

    /// <summary>
    /// A disc or ellipse centred on <paramref name="centre"/>, radii in pixels, turned
    /// counter-clockwise (as seen) by <paramref name="rotationRadians"/>.
    /// </summary>
    public void Ellipse(Vector2 centre, float radiusX, float radiusY, float rotationRadians, Raylib_cs.Color color)
    {
        if (radiusX <= 0f || radiusY <= 0f || color.A == 0) return;
        float cos = MathF.Cos(rotationRadians), sin = MathF.Sin(rotationRadians);
        // Pixels have y down: counter-clockwise as seen means subtracting y.
        float corner = radiusX == radiusY ? radiusX : -1f;
        Shape(centre, new Vector2(cos, -sin), new Vector2(-sin, -cos), new Vector2(radiusX, radiusY), corner, color);
    }

    /// <summary>A round disc, the cheapest shape: particles and motes.</summary>
    public void Disc(Vector2 centre, float radius, Raylib_cs.Color color)
    {
        if (radius <= 0f || color.A == 0) return;
        Shape(centre, Vector2.UnitX, -Vector2.UnitY, new Vector2(radius), radius, color);
    }

    /// <summary>A rectangle of the given pixel size centred on <paramref name="centre"/>, turned counter-clockwise (as seen) by degrees.</summary>
    public void Rectangle(Vector2 centre, Vector2 size, float rotationDegrees, Raylib_cs.Color color)
    {
        if (size.X <= 0f || size.Y <= 0f || color.A == 0) return;
        float rad = rotationDegrees * MathF.PI / 180f;
        float cos = MathF.Cos(rad), sin = MathF.Sin(rad);
        Shape(centre, new Vector2(cos, -sin), new Vector2(-sin, -cos), size / 2f, 0f, color);
    }

    /// <summary>
    /// A rounded box (or, with a negative <paramref name="cornerRadius"/>, the ellipse inside it)
    /// whose own x and y run along the unit pixel directions <paramref name="axisX"/> and
    /// <paramref name="axisY"/>, half-size and corner radius in pixels.
    /// </summary>
    public void Shape(Vector2 centre, Vector2 axisX, Vector2 axisY, Vector2 half, float cornerRadius, Raylib_cs.Color color)
    {
        if (half.X <= 0f || half.Y <= 0f || color.A == 0) return;
        var reach = half + new Vector2(Margin);
        var x = axisX * reach.X;
        var y = axisY * reach.Y;
        var shape = new Vector3(half, cornerRadius < 0f ? -1f : MathF.Min(cornerRadius, MathF.Min(half.X, half.Y)));
        batch.Quad(centre - x - y, centre + x - y, centre + x + y, centre - x + y,
            new Vector2(-reach.X, -reach.Y), new Vector2(reach.X, -reach.Y), new Vector2(reach.X, reach.Y), new Vector2(-reach.X, reach.Y), shape, color);
    }

    /// <summary>Segments (<see cref="MinSegments"/> to <paramref name="max"/>) for a full circle of this pixel radius, its edge within <see cref="EdgeError"/> of true.</summary>
    public static int CircleSegments(float radiusPixels, int max) =>
        Math.Clamp((int)MathF.Ceiling(MathF.PI / MathF.Acos(1f - EdgeError / MathF.Max(radiusPixels, 1f))), MinSegments, max);

    /// <summary>
    /// A polygon that is convex or star-shaped about its first corner, corners in pixels in either
    /// turning sense, filled inside its edges pulled in half a pixel, with a fringe fading out to
    /// half a pixel beyond them.
    /// </summary>
    public void Polygon(ReadOnlySpan<Vector2> corners, Raylib_cs.Color color)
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

    /// <summary>A line band from <see cref="PolylineGeometry.BuildBand"/>, its points through <paramref name="toPixels"/>; <paramref name="pixelsPerUnit"/> turns its widths into pixels.</summary>
    public void Band(PolylineGeometry band, Matrix3x2 toPixels, float pixelsPerUnit)
    {
        var vertices = band.Vertices;
        var colors = band.Colors;
        var across = band.Across;
        var halves = band.HalfWidths;
        for (int start = 0; start < vertices.Length; start += 3)
        {
            batch.Reserve(3);
            for (int i = start; i < start + 3; i++)
            {
                var c = colors[i];
                batch.Add(Vector2.Transform(vertices[i], toPixels), new Vector2(across[i] * pixelsPerUnit, 0f),
                    new Vector3(halves[i] * pixelsPerUnit, ShapeBatch.Unbounded, 0f),
                    new Raylib_cs.Color(Colors.ToByte(c.R), Colors.ToByte(c.G), Colors.ToByte(c.B), Colors.ToByte(c.A)));
            }
        }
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

    private void FillCounterClockwise(ReadOnlySpan<Vector2> corners, Raylib_cs.Color color)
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
        batch.Reserve(n * 9);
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
    }

    /// <summary>Outward unit normal of an edge of a polygon that runs counter-clockwise as seen, in y-down pixels.</summary>
    private static Vector2 Outward(Vector2 from, Vector2 to)
    {
        var d = to - from;
        float length = d.Length();
        return length > 0f ? new Vector2(-d.Y, d.X) / length : Vector2.Zero;
    }

    private void Vertex(Vector2 p, Raylib_cs.Color c) => batch.Add(p, Vector2.Zero, Plain, c);
}
