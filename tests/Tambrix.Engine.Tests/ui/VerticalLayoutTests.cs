/*
 * Checks where a vertical layout puts its children, by comparing their screen rectangles with sums
 * worked out from sizes, spacing and padding. The container is 400 × 1000 and centred in each
 * test, so it covers x 340 to 740 and y 460 to 1460, and with y pointing up the stack runs down
 * from 1460. Layout happens during a frame step or at once through Rebuild, which the tests call
 * after changing a setting or a child's active state.
 */
using System.Numerics;

namespace Tambrix.Engine.Tests;

public sealed class VerticalLayoutTests
{
    private static void Near(PixelRect expected, PixelRect actual)
    {
        Assert.Equal(expected.X, actual.X, 0.01f);
        Assert.Equal(expected.Y, actual.Y, 0.01f);
        Assert.Equal(expected.Width, actual.Width, 0.01f);
        Assert.Equal(expected.Height, actual.Height, 0.01f);
    }

    [Fact]
    public void Active_children_stack_from_the_top()
    {
        var rig = new UiRig();
        // The container spans x 340…740 and y 460…1460 on screen.
        var container = rig.Rect("container", new Vector2(400f, 1000f));
        var layout = container.Owner.AddComponent<VerticalLayout>();
        layout.Spacing = 10f;
        layout.PaddingLeft = 30f;
        layout.PaddingRight = 10f;
        layout.PaddingTop = 20f;
        // The position and width given here are overridden by the layout; the height is kept.
        var a = rig.Rect("a", new Vector2(100f, 100f), new Vector2(300f, -200f), container.Owner);
        var b = rig.Rect("b", new Vector2(200f, 50f), parent: container.Owner);
        // An off-centre pivot must not shift the row, so the layout has to allow for it.
        b.Pivot = Vector2.Zero;
        var hidden = rig.Rect("hidden", new Vector2(50f, 500f), parent: container.Owner);
        hidden.Owner.SetActive(false);
        var c = rig.Rect("c", new Vector2(50f, 80f), parent: container.Owner);
        rig.Host.Step();

        // x is 340 + 30, the width 400 - 30 - 10 = 360, and y is 1460 - 20 - 100.
        Near(new PixelRect(370f, 1340f, 360f, 100f), a.WorldRect);
        Near(new PixelRect(370f, 1280f, 360f, 50f), b.WorldRect);
        // The hidden child takes neither height nor spacing: 1280 - 10 - 80 = 1190.
        Near(new PixelRect(370f, 1190f, 360f, 80f), c.WorldRect);

        hidden.Owner.SetActive(true);
        layout.Rebuild();
        // Back in its place between b and c, it covers 770 to 1270 and pushes c down by 510, its
        // height plus one gap.
        Near(new PixelRect(370f, 770f, 360f, 500f), hidden.WorldRect);
        Near(new PixelRect(370f, 680f, 360f, 80f), c.WorldRect);
    }

    [Fact]
    public void A_row_whose_children_are_all_hidden_can_give_up_its_room()
    {
        var rig = new UiRig();
        var container = rig.Rect("container", new Vector2(400f, 1000f));
        var layout = container.Owner.AddComponent(new VerticalLayout { Spacing = 10f, CollapseEmptyChildren = true });
        var row = rig.Rect("row", new Vector2(400f, 100f), parent: container.Owner);
        var button = rig.Rect("button", new Vector2(100f, 100f), parent: row.Owner);
        var below = rig.Rect("below", new Vector2(400f, 50f), parent: container.Owner);
        rig.Host.Step();
        // 1460 less the row's 100, the gap of 10 and its own 50.
        Assert.Equal(1300f, below.WorldRect.Y, 0.01f);

        // The row itself stays active; with its one child hidden it loses its height and its gap,
        // so the element below moves up by 110 to the top.
        button.Owner.SetActive(false);
        layout.Rebuild();
        Assert.Equal(1410f, below.WorldRect.Y, 0.01f);
    }

    [Fact]
    public void Children_keep_their_width_and_follow_the_alignment()
    {
        var rig = new UiRig();
        var container = rig.Rect("container", new Vector2(400f, 1000f));
        var layout = container.Owner.AddComponent<VerticalLayout>();
        layout.Spacing = 10f;
        layout.PaddingLeft = 30f;
        layout.PaddingRight = 10f;
        layout.PaddingTop = 20f;
        // Children keep their own widths, so the horizontal part of the alignment now has an
        // effect.
        layout.ControlChildWidth = false;
        layout.ChildAlignment = Alignment.MiddleCenter;
        var a = rig.Rect("a", new Vector2(100f, 100f), parent: container.Owner);
        var b = rig.Rect("b", new Vector2(200f, 50f), parent: container.Owner);
        layout.Rebuild();

        // 160 units of content centred in the 980 below the top padding; columns centred in 360.
        Near(new PixelRect(500f, 1460f - 430f - 100f, 100f, 100f), a.WorldRect);
        Near(new PixelRect(450f, 1460f - 540f - 50f, 200f, 50f), b.WorldRect);

        layout.ChildAlignment = Alignment.LowerRight;
        layout.Rebuild();
        // The last child rests on the container's bottom at 460, and right edges meet the padding
        // at 730. The order stays top to bottom, so a sits 10 above b at 520.
        Near(new PixelRect(530f, 460f, 200f, 50f), b.WorldRect);
        Near(new PixelRect(630f, 520f, 100f, 100f), a.WorldRect);
    }
}
