/*
 * Checks that a HorizontalLayout centres its active children as one group, and closes the gap on
 * Rebuild when one is hidden.
 */
using System.Numerics;

namespace Tambrix.Engine.Tests;

public sealed class HorizontalLayoutTests
{
    [Fact]
    public void Active_children_line_up_centred_and_a_hidden_one_leaves_no_gap()
    {
        var rig = new UiRig();
        // The row is centred on screen: x 40…1040, y 910…1010.
        var row = rig.Rect("row", new Vector2(1000f, 100f));
        var layout = row.Owner.AddComponent(new HorizontalLayout { Spacing = 20f });
        var a = rig.Rect("a", new Vector2(200f, 80f), new Vector2(-400f, 30f), row.Owner);
        var b = rig.Rect("b", new Vector2(100f, 80f), parent: row.Owner);
        var c = rig.Rect("c", new Vector2(200f, 40f), parent: row.Owner);
        c.Pivot = Vector2.Zero;
        rig.Host.Step();
        // Widths and gaps add up to 540, leaving 230 on each side of the row: 40 + 230 = 270.
        // Without b it is 420 and 290, so 330. The children's own offsets and pivots do not
        // matter.
        Assert.Equal(new[] { 270f, 490f, 610f }, new[] { a.WorldRect.X, b.WorldRect.X, c.WorldRect.X });
        Assert.Equal(920f, a.WorldRect.Y, 0.01f);
        Assert.Equal(940f, c.WorldRect.Y, 0.01f);

        b.Owner.SetActive(false);
        layout.Rebuild();
        Assert.Equal(new[] { 330f, 550f }, new[] { a.WorldRect.X, c.WorldRect.X });
    }
}
