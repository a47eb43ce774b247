using System.Numerics;
using Tambrix.Desktop.Drawing;

namespace Tambrix.Desktop.Tests;

public sealed class ShapeSplitTests
{
    /// <summary>The shape program's coverage of a rounded box at a point of its own frame (pixels).</summary>
    private static float Coverage(Vector2 p, Vector3 shape)
    {
        var h = new Vector2(shape.X, shape.Y);
        var q = Vector2.Abs(p) - h + new Vector2(shape.Z);
        float d = Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - shape.Z;
        return Math.Clamp(0.5f - d, 0f, 1f);
    }

    public static TheoryData<float, float, float> Boxes => new()
    {
        // The lost screen's backdrop, a card, a button, an uneven plain box, a box as round as it is wide.
        { 270f, 480f, 0f },
        { 240f, 330f, 24f },
        { 110f, 37.5f, 18f },
        { 100.3f, 60.7f, 0.2f },
        { 50f, 50f, 50f },
    };

    [Theory]
    [MemberData(nameof(Boxes))]
    public void The_parts_tile_the_quad_once_and_are_opaque_only_where_the_box_covers_wholly(float halfX, float halfY, float corner)
    {
        var shape = new Vector3(halfX, halfY, corner);
        var reach = new Vector2(halfX + 1f, halfY + 1f);
        var parts = new (Vector2 Min, Vector2 Max, bool Opaque)[ShapePainter.BoxParts];
        int n = ShapePainter.SplitBox(reach, shape, parts);

        double opaqueArea = 0, area = 0;
        for (int i = 0; i < n; i++)
        {
            var size = parts[i].Max - parts[i].Min;
            area += size.X * size.Y;
            if (parts[i].Opaque) opaqueArea += size.X * size.Y;
        }
        Assert.Equal(4.0 * reach.X * reach.Y, area, 1e-3 * area);

        // Points off every part's edges: each in exactly one part, and full coverage in an opaque one.
        for (float y = -reach.Y + 0.013f; y < reach.Y; y += 0.37f)
            for (float x = -reach.X + 0.007f; x < reach.X; x += 0.37f)
            {
                var p = new Vector2(x, y);
                int inside = 0;
                for (int i = 0; i < n; i++)
                {
                    if (p.X <= parts[i].Min.X || p.X >= parts[i].Max.X || p.Y <= parts[i].Min.Y || p.Y >= parts[i].Max.Y) continue;
                    inside++;
                    if (parts[i].Opaque) Assert.True(Coverage(p, shape) >= 1f, $"({x}, {y}) is in an opaque part but covered {Coverage(p, shape)}");
                }
                Assert.Equal(1, inside);
            }

        // What is fully covered away from the corners is opaque: the saving is real.
        // The wholly covered core: the box half a pixel in, its corners rounded half a pixel less.
        double rounding = Math.Max(corner - 0.5, 0.0);
        double core = 4.0 * (halfX - 0.5) * (halfY - 0.5) - (4.0 - Math.PI) * rounding * rounding;
        if (corner < Math.Min(halfX, halfY)) Assert.InRange(opaqueArea, 0.9 * core - 4.0 * rounding * rounding, core + 1e-3 * core);
        else Assert.Equal(0.0, opaqueArea);
    }
}
