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

    /// <summary>
    /// Opaque pixels below which a shape is drawn blended whole: splitting it costs draws and
    /// blend switches that only a large inside pays back.
    /// </summary>
    private const float MinOpaqueArea = 16384f;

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
        var shape = new Vector3(half, cornerRadius < 0f ? -1f : MathF.Min(cornerRadius, MathF.Min(half.X, half.Y)));
        // Upright only: there the parts' shared edges run along pixel rows and columns, so every
        // pixel on them is drawn exactly once.
        bool upright = axisX.Y == 0f && axisY.X == 0f;
        if (color.A == 255 && upright && shape.Z >= 0f && (half.X - shape.Z) * (half.Y - shape.Z) * 4f >= MinOpaqueArea)
        {
            OpaqueBox(centre, axisX, axisY, reach, shape, color);
            return;
        }
        Part(centre, axisX, axisY, -reach, reach, shape, color, opaque: false);
    }

    private void OpaqueBox(Vector2 centre, Vector2 axisX, Vector2 axisY, Vector2 reach, Vector3 shape, Raylib_cs.Color color)
    {
        Span<(Vector2 Min, Vector2 Max, bool Opaque)> parts = stackalloc (Vector2, Vector2, bool)[BoxParts];
        int n = SplitBox(reach, shape, parts);
        for (int i = 0; i < n; i++) Part(centre, axisX, axisY, parts[i].Min, parts[i].Max, shape, color, parts[i].Opaque);
    }

    /// <summary>Most parts <see cref="SplitBox"/> makes.</summary>
    public const int BoxParts = 11;

    /// <summary>
    /// An opaque box's quad (half-size <paramref name="reach"/> in its own frame; the box's half-size
    /// and corner radius in <paramref name="shape"/>) in parts that tile it without overlap, empty
    /// ones left out: opaque where the box covers every pixel wholly — at least half a pixel inside
    /// its edge and clear of its rounded corners — which can be drawn with blending off for the
    /// same colours at less cost, letting the renderer skip whatever lay under it; the rim and the
    /// corners, where the edge fades, blended as usual. Returns the number of parts.
    /// </summary>
    public static int SplitBox(Vector2 reach, Vector3 shape, Span<(Vector2 Min, Vector2 Max, bool Opaque)> parts)
    {
        float corner = MathF.Max(shape.Z, 0.5f);
        // The middle column's half-width and the sides' half-height: inside the corners' reach.
        float a = MathF.Max(shape.X - corner, 0f), b = MathF.Max(shape.Y - corner, 0f);
        // Where a pixel's centre is half a pixel inside the edge.
        float ex = MathF.Max(shape.X - 0.5f, a), ey = MathF.Max(shape.Y - 0.5f, b);
        int n = 0;
        void Add(Span<(Vector2, Vector2, bool)> into, float x0, float y0, float x1, float y1, bool opaque)
        {
            if (x1 > x0 && y1 > y0) into[n++] = (new Vector2(x0, y0), new Vector2(x1, y1), opaque);
        }
        // Opaque: the middle column, and the two sides between the corners.
        Add(parts, -a, -ey, a, ey, true);
        Add(parts, -ex, -b, -a, b, true);
        Add(parts, a, -b, ex, b, true);
        // Blended: the rim above and below the column, each side's edge, and the four corners.
        Add(parts, -a, ey, a, reach.Y, false);
        Add(parts, -a, -reach.Y, a, -ey, false);
        Add(parts, -reach.X, -b, -ex, b, false);
        Add(parts, ex, -b, reach.X, b, false);
        Add(parts, -reach.X, b, -a, reach.Y, false);
        Add(parts, a, b, reach.X, reach.Y, false);
        Add(parts, -reach.X, -reach.Y, -a, -b, false);
        Add(parts, a, -reach.Y, reach.X, -b, false);
        return n;
    }

    /// <summary>The part of a shape's quad between two corners in the shape's own frame.</summary>
    private void Part(Vector2 centre, Vector2 axisX, Vector2 axisY, Vector2 min, Vector2 max, Vector3 shape, Raylib_cs.Color color, bool opaque)
    {
        if (max.X <= min.X || max.Y <= min.Y) return;
        batch.Quad(centre + axisX * min.X + axisY * min.Y, centre + axisX * max.X + axisY * min.Y,
            centre + axisX * max.X + axisY * max.Y, centre + axisX * min.X + axisY * max.Y,
            min, new Vector2(max.X, min.Y), max, new Vector2(min.X, max.Y), shape, color, opaque);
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
