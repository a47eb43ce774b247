/*
 * Checks that YToSafeScreen keeps a bar's top edge inside the screen and moves related rectangles
 * to the bar's position. Scene builds both rectangles, one step lets the component act, and the
 * tests compare world positions in pixels.
 */
using System.Numerics;
using Tambrix.Engine;
using Tambrix.UI;

namespace Tambrix.Tests.Ui;

public sealed class YToSafeScreenTests
{
    /// <summary>
    /// A 200-unit-high bar whose centre sits <paramref name="fromTop"/> units below the top of a
    /// 540 × 960 window (half a pixel per unit), and a related rectangle under a parent.
    /// </summary>
    private static (HeadlessHost host, RectTransform bar, RectTransform related) Scene(float fromTop, bool parentActive, bool relatedActive)
    {
        RectTransform bar = null!, related = null!;
        var host = UiFixture.Host((_, canvas) =>
        {
            var top = canvas.CreateChild("TopBar");
            bar = top.AddComponent(new RectTransform
            {
                AnchorMin = new Vector2(0.5f, 1f),
                AnchorMax = new Vector2(0.5f, 1f),
                SizeDelta = new Vector2(600f, 200f),
                AnchoredPosition = new Vector2(0f, -fromTop),
            });
            // The related rectangle is nested so that it can be hidden by its own state or by its
            // parent's.
            var parent = UiFixture.Panel(canvas, "Panel", active: parentActive);
            var child = UiFixture.Panel(parent, "Badge", active: relatedActive);
            related = RectTransform.Of(child);
            top.AddComponent(new YToSafeScreen { relatedRects = [related] });
        });
        return (host, bar, related);
    }

    /// <summary>
    /// The bar is 100 pixels high, so its centre may be at most 960 − 50 = 910. At 0 or 50 units it
    /// would lie at 960 or 935 and is pulled down; 100 lands exactly on 910; 300 gives 810 and is
    /// left alone.
    /// </summary>
    [Theory]
    [InlineData(0f, 910f)]
    [InlineData(50f, 910f)]
    [InlineData(100f, 910f)]
    [InlineData(300f, 810f)]
    public void The_top_edge_is_pulled_inside_the_safe_area(float fromTop, float centreY)
    {
        var (host, bar, related) = Scene(fromTop, true, true);
        host.Step();
        Assert.Equal(centreY, bar.WorldPosition.Y, 3);
        Assert.Equal(270f, bar.WorldPosition.X, 3);
        Assert.Equal(bar.WorldPosition, related.WorldPosition);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(false, false)]
    public void Related_rectangles_get_their_active_states_back(bool parentActive, bool relatedActive)
    {
        var (host, bar, related) = Scene(300f, parentActive, relatedActive);
        host.Step();
        Assert.Equal(parentActive, related.Owner.Parent!.ActiveSelf);
        Assert.Equal(relatedActive, related.Owner.ActiveSelf);
        // The position must be right even where the rectangle or its parent is inactive.
        Assert.Equal(bar.WorldPosition, related.WorldPosition);
    }
}
