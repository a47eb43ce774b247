/*
 * Checks that a masked or scrolled viewport limits which pointer input reaches its content. Both
 * tests build a 600 × 400 viewport at the canvas centre, so it covers y 760 to 1160 on screen,
 * then send a tap or wheel notches and step a frame.
 */
using System.Numerics;

namespace Tambrix.Engine.Tests;

public sealed class RectMaskTests
{
    /// <summary>A 400-unit-high masked viewport at the centre and a button below its lower edge, as a scrolled-out row would be.</summary>
    [Fact]
    public void What_a_mask_cuts_off_takes_no_press_and_what_it_shows_does()
    {
        var rig = new UiRig();
        var viewport = rig.Rect("viewport", new Vector2(600f, 400f));
        viewport.Owner.AddComponent<RectMask>();
        var inside = rig.Control<Button>("inside", new Vector2(200f, 100f), new Vector2(0f, 100f), viewport.Owner);
        var outside = rig.Control<Button>("outside", new Vector2(200f, 100f), new Vector2(0f, -300f), viewport.Owner);
        int insideClicks = 0, outsideClicks = 0;
        inside.OnClick.AddListener(() => insideClicks++);
        outside.OnClick.AddListener(() => outsideClicks++);

        // Hits the outside button, which covers y 610 to 710, but that is below the mask's lower
        // edge at 760. The viewport has no image of its own, so the press goes to the game.
        rig.Tap(0f, -300f);
        Assert.Equal(0, outsideClicks);
        Assert.True(rig.Frames.GameTap);

        rig.Tap(0f, 100f);
        Assert.Equal(1, insideClicks);

        // Without the mask the same press reaches the button.
        viewport.Owner.GetComponent<RectMask>()!.Enabled = false;
        rig.Tap(0f, -300f);
        Assert.Equal(1, outsideClicks);
    }

    [Fact]
    public void The_wheel_scrolls_the_content_under_the_pointer_only_and_stops_at_its_ends()
    {
        var rig = new UiRig();
        var viewport = rig.Rect("viewport", new Vector2(600f, 400f));
        var content = rig.Rect("content", new Vector2(0f, 1000f), parent: viewport.Owner);
        // Stretches the content across the viewport's width and hangs it from the top edge, so a
        // growing offset moves it upwards.
        content.AnchorMin = new Vector2(0f, 1f);
        content.AnchorMax = Vector2.One;
        content.Pivot = new Vector2(0.5f, 1f);
        var scroll = viewport.Owner.AddComponent(new ScrollView { Content = content, NotchDistance = 150f });
        // 1000 of content less the 400 in view.
        Assert.Equal(600f, scroll.MaxOffset);

        // Two notches of 150 move the content by 300, and a negative wheel value scrolls towards
        // its end.
        rig.Host.Scroll(540f, 960f, -2f);
        rig.Host.Step();
        Assert.Equal(300f, scroll.Offset);
        Assert.Equal(960f + 200f + 300f, content.WorldRect.YMax, 3);
        // y = 1210 is 50 above the viewport's top edge, so the offset stays.
        rig.Host.Scroll(540f, 960f + 250f, -2f);
        rig.Host.Step();
        Assert.Equal(300f, scroll.Offset);
        // Nine notches ask for 1350 more, but the offset stops at 600.
        rig.Host.Scroll(540f, 960f, -9f);
        rig.Host.Step();
        Assert.Equal(600f, scroll.Offset);

        // Content that shrinks pulls the view back inside its new range.
        content.SizeDelta = new Vector2(0f, 500f);
        // The range is now 500 - 400 = 100, and the offset is pulled back in this frame without
        // any wheel input.
        rig.Host.Step();
        Assert.Equal(100f, scroll.Offset);
        Assert.Equal(0f, rig.Scene.Input.WheelDelta);
    }
}
