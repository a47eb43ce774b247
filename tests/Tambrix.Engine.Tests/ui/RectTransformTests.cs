/*
 * Checks how anchors, pivot, size, scale and canvas factor combine into a rectangle's place on
 * screen. Each test builds rectangles through UiRig and compares them with positions worked out by
 * hand in pixels. The canvas is 1920 units high whatever the window, so one unit is height / 1920
 * pixels and only the canvas width in units varies. Results are read without stepping a frame, so
 * they must be up to date as soon as a property or the window size changes.
 */
using System.Numerics;

namespace Tambrix.Engine.Tests;

public sealed class RectTransformTests
{
    /// <summary>
    /// Allows a hundredth of a pixel for float rounding.
    /// </summary>
    private static void Near(float expected, float actual) => Assert.Equal(expected, actual, 0.01f);

    private static void Near(PixelRect expected, PixelRect actual)
    {
        Near(expected.X, actual.X);
        Near(expected.Y, actual.Y);
        Near(expected.Width, actual.Width);
        Near(expected.Height, actual.Height);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1080)]
    public void Centred_rectangles_scale_with_the_window_height(int width, int height)
    {
        var rig = new UiRig(width, height);
        // 0.5 for the 540 × 960 window and 0.5625 for the square one, whose canvas becomes 1920
        // units wide.
        float s = height / 1920f;
        var panel = rig.Rect("panel", new Vector2(200f, 100f), new Vector2(100f, 50f));
        var badge = rig.Rect("badge", new Vector2(40f, 20f), parent: panel.Owner);
        badge.AnchorMin = badge.AnchorMax = badge.Pivot = Vector2.One;
        badge.Transform.LocalScale = new Vector3(2f, 2f, 1f);

        Near(s, rig.Canvas.ScaleFactor);
        Assert.Equal(new Vector2(width / s, 1920f), rig.Canvas.Size);
        Near(new PixelRect(0f, 0f, width, height), rig.Canvas.RectTransform.WorldRect);

        // The window centre plus the panel's offset in pixels: (320, 505) in the 540 × 960 case,
        // where the panel then covers (270, 480) to (370, 530).
        var pivot = new Vector2(width / 2f + 100f * s, height / 2f + 50f * s);
        Near(pivot.X, panel.WorldPosition.X);
        Near(pivot.Y, panel.WorldPosition.Y);
        Near(new PixelRect(pivot.X - 100f * s, pivot.Y - 50f * s, 200f * s, 100f * s), panel.WorldRect);
        Assert.Equal(new Vector2(s), panel.WorldScale);
        // The local rectangle is in canvas units measured from the pivot, so neither the window
        // nor the panel's position affects it.
        Assert.Equal(new PixelRect(-100f, -50f, 200f, 100f), panel.Rect);

        // Pinned to the panel's top-right corner and drawn twice as large around it.
        Assert.Equal(new Vector2(2f * s), badge.WorldScale);
        Near(new PixelRect(pivot.X + 100f * s - 80f * s, pivot.Y + 50f * s - 40f * s, 80f * s, 40f * s), badge.WorldRect);
        // Size leaves out the transform's scale; the doubling shows only in the world rectangle.
        Assert.Equal(new Vector2(40f, 20f), badge.Size);
    }

    [Fact]
    public void Stretched_anchors_follow_the_window_when_it_is_resized()
    {
        var rig = new UiRig(540, 960);
        // With anchors spread over the whole parent, the size delta is added to the parent's size:
        // 1080 - 100 = 980 and 1920 - 200 = 1720. That leaves margins of 50 and 100 units, or 25
        // and 50 pixels at half scale.
        var inset = rig.Rect("inset", new Vector2(-100f, -200f));
        inset.AnchorMin = Vector2.Zero;
        inset.AnchorMax = Vector2.One;
        var strip = rig.Rect("bottom strip", new Vector2(0f, 150f));
        strip.AnchorMin = Vector2.Zero;
        strip.AnchorMax = Vector2.UnitX;
        strip.Pivot = new Vector2(0.5f, 0f);
        // The offset runs from the parent's top-right corner to the rectangle's own, giving a gap
        // of 20 units: 10 pixels at half scale, so the right edge is at 530 and the top at 950.
        var corner = rig.Rect("top-right", new Vector2(100f, 100f), new Vector2(-20f, -20f));
        corner.AnchorMin = corner.AnchorMax = corner.Pivot = Vector2.One;

        Near(new PixelRect(25f, 50f, 490f, 860f), inset.WorldRect);
        Assert.Equal(new Vector2(980f, 1720f), inset.Size);
        Near(new PixelRect(0f, 0f, 540f, 75f), strip.WorldRect);
        Near(new PixelRect(480f, 900f, 50f, 50f), corner.WorldRect);

        // The margins and fixed sizes grow with the factor, while the stretched sides fill the new
        // width.
        rig.Host.Resize(1080, 1080);
        float s = 1080f / 1920f;
        Near(new PixelRect(50f * s, 100f * s, 1080f - 100f * s, 1080f - 200f * s), inset.WorldRect);
        Near(new PixelRect(0f, 0f, 1080f, 150f * s), strip.WorldRect);
        Near(new PixelRect(1080f - 120f * s, 1080f - 120f * s, 100f * s, 100f * s), corner.WorldRect);
    }

    [Fact]
    public void World_position_and_size_setters_keep_the_anchors()
    {
        var rig = new UiRig(540, 960);
        var parent = rig.Rect("parent", new Vector2(400f, 400f), new Vector2(-100f, 0f));
        parent.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1f);
        var child = rig.Rect("child", new Vector2(0f, 80f), parent: parent.Owner);
        // The anchors span half the parent's width, 200 of its 400 units, but meet vertically.
        child.AnchorMin = new Vector2(0.25f, 0.5f);
        child.AnchorMax = new Vector2(0.75f, 0.5f);

        child.WorldPosition = new Vector2(300f, 700f);
        Near(300f, child.WorldPosition.X);
        Near(700f, child.WorldPosition.Y);
        // Parent pivot at (220, 480) px; one child unit is 0.25 px.
        Near(320f, child.AnchoredPosition.X);
        Near(880f, child.AnchoredPosition.Y);
        // The two agree here because the middle of the anchors falls on the parent's pivot.
        Assert.Equal(child.AnchoredPosition, child.LocalPosition);

        child.SetSizeWithCurrentAnchors(RectAxis.Horizontal, 300f);
        child.SetSizeWithCurrentAnchors(RectAxis.Vertical, 50f);
        Assert.Equal(new Vector2(300f, 50f), child.Size);
        // The width delta is 300 less the 200 that the anchors already give; with no vertical span
        // the height delta is the height itself.
        Assert.Equal(new Vector2(100f, 50f), child.SizeDelta);
        Assert.Equal(new Vector2(0.25f, 0.5f), child.AnchorMin);
        Near(300f, child.WorldPosition.X);
    }

    [Fact]
    public void The_transform_turns_scales_and_nudges_the_rectangle()
    {
        var rig = new UiRig();
        var bar = rig.Rect("bar", new Vector2(200f, 20f));
        bar.Transform.LocalEulerAngles = new Vector3(0f, 0f, 90f);

        // Turned upright: its length now runs up the screen.
        Assert.True(bar.ContainsScreenPoint(new Vector2(540f, 960f + 90f)));
        Assert.False(bar.ContainsScreenPoint(new Vector2(540f + 90f, 960f)));
        // The world rectangle is the upright box around the turned bar, so width and height change
        // places.
        Near(new PixelRect(530f, 860f, 20f, 200f), bar.WorldRect);

        // The transform's position is added on top of the anchored one, which stays at zero.
        bar.Transform.LocalPosition = new Vector3(30f, -10f, 0f);
        Near(570f, bar.WorldPosition.X);
        Near(950f, bar.WorldPosition.Y);
        Assert.Equal(Vector2.Zero, bar.AnchoredPosition);

        // Scaled to nothing, the bar contains no point, not even its own pivot.
        bar.Transform.LocalScale = Vector3.Zero;
        Assert.False(bar.ContainsScreenPoint(bar.WorldPosition));
    }
}
