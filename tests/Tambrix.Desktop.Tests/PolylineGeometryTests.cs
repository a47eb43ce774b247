/*
 * Checks the triangles that PolylineGeometry builds for a line of some width, and the segment
 * count ShapePainter picks for circles. Each band test gives BuildBand points, a loop flag, a
 * gradient, a width curve, two width factors and a margin, then reads the results: stations
 * (cross-sections with a time, a left and a right point) and vertices with colours and distances
 * across. Times run from 0 to 1 along the length. The helpers at the class's end look up a station
 * by time, compare colours and give the signed cross product on which the winding and side checks
 * rest.
 */
using System.Numerics;
using Tambrix.Desktop.Demo;
using Tambrix.Desktop.Drawing;
using Tambrix.Engine;

namespace Tambrix.Desktop.Tests;

public sealed class PolylineGeometryTests
{
    private static readonly Color Red = new(1f, 0f, 0f);
    private static readonly Color Blue = new(0f, 0f, 1f);

    /// <summary>A ring as the game lays one out: clockwise from the left, the first point repeated at the end.</summary>
    private static Vector2[] Ring(float radius, int segments, bool repeatFirst, Vector2 centre = default) =>
        DemoScene.CirclePoints(radius, segments, repeatFirst).Select(p => new Vector2(p.X, p.Y) + centre).ToArray();

    /// <summary>
    /// The names select the points in the test's switch. Only the ring without a repeated first
    /// point needs the loop flag to close.
    /// </summary>
    public static TheoryData<string, bool> Shapes => new()
    {
        { "open zigzag", false },
        { "clockwise ring, first point repeated", false },
        { "counter-clockwise ring, loop flag", true },
        { "hairpin", false },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Every_triangle_is_counter_clockwise(string shape, bool loop)
    {
        // The default arm is the counter-clockwise ring: Ring runs clockwise, so its points are
        // reversed. The hairpin turns back almost onto itself, where a corner is most likely to
        // flip a triangle.
        Vector2[] points = shape switch
        {
            "open zigzag" => [new(0f, 0f), new(1f, 1f), new(2f, -1f), new(3f, 1f), new(3.1f, -2f)],
            "clockwise ring, first point repeated" => Ring(1.5f, 64, repeatFirst: true),
            "hairpin" => [new(0f, 0f), new(2f, 0f), new(0f, 0.05f)],
            _ => Ring(1f, 48, repeatFirst: false).Reverse().ToArray(),
        };
        var gradient = new ColorGradient([new(Red, 0f), new(Blue, 1f)], [new(1f, 0f), new(0.5f, 1f)]);
        var geometry = new PolylineGeometry();
        geometry.BuildBand(points, loop, gradient, new Curve(new CurveKey(0f, 0.3f), new CurveKey(1f, 0.05f)), 1f, 1f, 0f);

        var v = geometry.Vertices;
        Assert.True(v.Length > 0 && v.Length % 3 == 0);
        int positive = 0;
        for (int i = 0; i < v.Length; i += 3)
        {
            // Positive means counter-clockwise. The small tolerance lets triangles collapsed to no
            // area through, rounding included.
            float twiceArea = Cross(v[i + 1] - v[i], v[i + 2] - v[i]);
            Assert.True(twiceArea >= -1e-7f, $"triangle {i / 3} of the {shape} turns clockwise ({twiceArea})");
            if (twiceArea > 1e-7f) positive++;
        }
        // Without this, a band made wholly of collapsed triangles would pass the check above.
        Assert.True(positive >= v.Length / 3 / 2, "most triangles should have an area");
    }

    [Fact]
    public void Widths_are_exact_at_the_width_curves_keys_even_between_points()
    {
        var curve = new Curve(new CurveKey(0f, 0.2f), new CurveKey(0.3f, 1f), new CurveKey(0.75f, 0.4f), new CurveKey(1f, 0.1f));
        var geometry = new PolylineGeometry();
        // Two segments of lengths 4 and 6: key 0.3 falls inside the first, 0.75 inside the second.
        geometry.BuildBand([new Vector2(0f, 0f), new Vector2(4f, 0f), new Vector2(10f, 0f)], false, new ColorGradient(), curve, 0.5f, 2f, 0f);

        // Times are shares of the total length 10, so key 0.3 belongs at x = 3 and key 0.75 at x =
        // 7.5, neither of them a given point. The width there is the key's value times both
        // factors: at 0.3 it is 1 × 0.5 × 2 = 1.
        foreach (var key in curve.Keys)
        {
            int s = IndexOfTime(geometry, key.Time);
            Assert.Equal(key.Value * 0.5f * 2f, Vector2.Distance(geometry.Left[s], geometry.Right[s]), 5);
            var middle = (geometry.Left[s] + geometry.Right[s]) / 2f;
            Assert.Equal(10f * key.Time, middle.X, 4);
            Assert.Equal(0f, middle.Y, 5);
        }
        // The left edge lies to the left of the direction of travel.
        Assert.True(geometry.Left[0].Y > geometry.Right[0].Y);
    }

    [Fact]
    public void Sharp_colour_edges_get_cross_sections_of_their_own()
    {
        var normal = new Color(0.9f, 0.9f, 0.9f);
        var active = new Color(0.2f, 0.8f, 0.3f);
        // The active colour spans only 0.49 to 0.51, less than one of the ring's 64 segments
        // (about 0.016 each) on either side of the middle, so stations at the points alone would
        // blur or miss the edges.
        var gradient = new ColorGradient([new(normal, 0.49f), new(active, 0.5f), new(active, 0.5f), new(normal, 0.51f)], [new(1f, 0f), new(1f, 1f)]);
        var geometry = new PolylineGeometry();
        geometry.BuildBand(Ring(1f, 64, repeatFirst: true), false, gradient, Curve.Constant(1f), 0.1f, 1f, 0f);

        // The lookup itself asserts that the station exists; its index is not needed.
        foreach (float t in new[] { 0.49f, 0.5f, 0.51f }) _ = IndexOfTime(geometry, t);
        int middle = IndexOfTime(geometry, 0.5f);
        // Colours are stored per vertex, not per station, so the station's left point is first
        // found among the vertices and its index used for the colour.
        int vertex = Array.FindIndex(geometry.Vertices.ToArray(), p => Vector2.Distance(p, geometry.Left[middle]) < 1e-6f);
        AssertColor(active, geometry.Colors[vertex]);
        // Time 0 lies before the first colour key, so it takes that key's colour.
        AssertColor(normal, geometry.Colors[Array.FindIndex(geometry.Vertices.ToArray(), p => p == geometry.Left[0])]);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_closed_ring_meets_itself_without_a_seam(bool loopFlag)
    {
        const float radius = 1.5f, width = 0.2f;
        const int segments = 32;
        var centre = new Vector2(3f, -2f);
        // The ring is closed in one of two ways, by the flag or by the repeated point, never both;
        // the expected results are the same.
        var points = Ring(radius, segments, repeatFirst: !loopFlag, centre);
        var geometry = new PolylineGeometry();
        geometry.BuildBand(points, loopFlag, new ColorGradient(), Curve.Constant(1f), width, 1f, 0f);

        Assert.True(geometry.Closed);
        // The first station appears again at time 1, so 32 segments give 33 stations.
        Assert.Equal(segments + 1, geometry.StationCount);
        Assert.Equal(0f, geometry.StationTimes[0]);
        Assert.Equal(1f, geometry.StationTimes[^1]);
        Assert.Equal(geometry.Left[0], geometry.Left[^1]);
        Assert.Equal(geometry.Right[0], geometry.Right[^1]);
        // The join is mitred like every other corner: both edges lie on the radius through the
        // first point, the outer one a mitre's length out and the inner one in.
        float miter = 1f / MathF.Cos(MathF.PI / segments);
        // Station 0 and the last are the two sides of the join; station 10 is an ordinary corner
        // for comparison. With 32 segments the mitre factor is about 1.0048, so the outer edge
        // lies near 1.6005 rather than 1.6, a gap the four decimals can tell apart.
        foreach (int s in new[] { 0, segments / 3, segments })
        {
            float outer = Vector2.Distance(geometry.Left[s], centre), inner = Vector2.Distance(geometry.Right[s], centre);
            Assert.Equal(radius + width / 2f * miter, outer, 4);
            Assert.Equal(radius - width / 2f * miter, inner, 4);
        }
        var radial = Vector2.Normalize(points[0] - centre);
        Assert.Equal(1f, Vector2.Dot(Vector2.Normalize(geometry.Left[0] - centre), radial), 5);
    }

    [Fact]
    public void An_open_line_ends_square_to_its_first_and_last_segments()
    {
        var geometry = new PolylineGeometry();
        geometry.BuildBand([new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(1f, 1f)], false, new ColorGradient(), Curve.Constant(1f), 0.2f, 1f, 0f);
        Assert.False(geometry.Closed);
        // The line sets off to the right, so its left is up; it ends going up, so its left is
        // towards smaller x. Each end is half the width, 0.1, from the line.
        Assert.Equal(new Vector2(0f, 0.1f), geometry.Left[0]);
        Assert.Equal(new Vector2(0f, -0.1f), geometry.Right[0]);
        Assert.Equal(new Vector2(0.9f, 1f), geometry.Left[^1]);
        Assert.Equal(new Vector2(1.1f, 1f), geometry.Right[^1]);
    }

    [Fact]
    public void Degenerate_lines_draw_nothing()
    {
        var geometry = new PolylineGeometry();
        // No points, one point and three equal points all lack a direction to offset from, even
        // with the loop flag set.
        foreach (Vector2[] points in new Vector2[][] { [], [new(1f, 1f)], [new(1f, 1f), new(1f, 1f), new(1f, 1f)] })
        {
            geometry.BuildBand(points, true, new ColorGradient(), Curve.Constant(1f), 0.1f, 1f, 0f);
            Assert.Equal(0, geometry.VertexCount);
        }
    }

    [Fact]
    public void Rebuilding_a_line_each_frame_allocates_nothing()
    {
        var points = Ring(1.5f, 64, repeatFirst: true);
        var gradient = new ColorGradient([new(Red, 0.49f), new(Blue, 0.5f), new(Blue, 0.5f), new(Red, 0.51f)], [new(1f, 0f), new(1f, 1f)]);
        var curve = new Curve(new CurveKey(0f, 1f), new CurveKey(0.4f, 0f));
        var geometry = new PolylineGeometry();
        // The first build may allocate its buffers, so it happens before the count starts. The
        // counter covers this thread alone, so work on other threads does not disturb it.
        geometry.BuildBand(points, false, gradient, curve, 0.1f, 1f, 0f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++) geometry.BuildBand(points, false, gradient, curve, 0.1f, 1f, 0f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    private static int IndexOfTime(PolylineGeometry geometry, float t)
    {
        int s = geometry.StationTimes.IndexOf(t);
        Assert.True(s >= 0, $"no cross-section at time {t}");
        return s;
    }

    private static void AssertColor(Color expected, Color actual)
    {
        Assert.True(MathF.Abs(expected.R - actual.R) < 1e-5f && MathF.Abs(expected.G - actual.G) < 1e-5f && MathF.Abs(expected.B - actual.B) < 1e-5f
            && MathF.Abs(expected.A - actual.A) < 1e-5f, $"expected {expected}, got {actual}");
    }

    [Theory]
    [InlineData("straight", false)]
    [InlineData("zigzag", false)]
    [InlineData("ring", true)]
    public void A_band_reaches_the_margin_past_each_edge_and_knows_how_far_across_each_corner_lies(string shape, bool loop)
    {
        Vector2[] points = shape switch
        {
            "straight" => [new(0f, 0f), new(2f, 0f)],
            "zigzag" => [new(0f, 0f), new(1f, 0.6f), new(2f, 0f), new(3f, 0.6f)],
            _ => Ring(1f, 24, repeatFirst: false),
        };
        const float width = 0.2f, margin = 0.05f;
        var band = new PolylineGeometry();
        band.BuildBand(points, loop, new ColorGradient(), Curve.Constant(1f), width, 1f, margin);

        int steps = loop ? points.Length : points.Length - 1;
        Assert.Equal(6 * steps, band.VertexCount);
        for (int i = 0; i < band.VertexCount; i++)
        {
            Assert.Equal(width / 2f, band.HalfWidths[i], 5);
            // The margin widens the drawn band but not the recorded half width: corners lie 0.1 +
            // 0.05 = 0.15 out, while HalfWidths stays at 0.1.
            Assert.Equal(width / 2f + margin, MathF.Abs(band.Across[i]), 5);
        }
        // Each triangle lies on one step: every corner sits |across| from that step's centre line, on the side its sign says.
        for (int t = 0; t < band.VertexCount; t += 3)
        {
            int step = t / 6;
            // Vertices 0 to 5 belong to step 0, 6 to 11 to step 1, and so on. The remainder brings
            // a loop's last step back to point 0.
            var a = points[step % points.Length];
            var b = points[(step + 1) % points.Length];
            var along = Vector2.Normalize(b - a);
            for (int k = t; k < t + 3; k++)
            {
                // As along has length 1, the cross product is the distance from the centre line,
                // positive on the left.
                float side = Cross(along, band.Vertices[k] - a);
                Assert.Equal(band.Across[k], side, 4);
            }
        }
    }

    [Theory]
    [InlineData(0.5f, 8)]
    [InlineData(3f, 8)]
    [InlineData(40f, 20)]
    [InlineData(300f, 55)]
    public void Circles_get_segments_for_half_a_pixel_of_error_and_never_fewer_than_eight(float radius, int expected)
    {
        int n = ShapePainter.CircleSegments(radius, 512);
        Assert.Equal(expected, n);
        // The error is the gap between the arc and the middle of a chord. For radius 40, 20
        // segments give about 0.49 pixels and 19 would give about 0.55. Results of eight are left
        // out, as there the minimum may decide.
        if (n > 8) Assert.True(radius * (1f - MathF.Cos(MathF.PI / n)) <= 0.5f + 1e-4f);
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;
}
