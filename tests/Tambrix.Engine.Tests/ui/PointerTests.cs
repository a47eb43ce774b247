/*
 * Drives buttons, sliders and toggles with simulated pointer input and checks clicks, tints,
 * values and who gets the press. Each test builds its own UiRig, queues pointer events on the host
 * and then steps a frame, since the interface reacts during the step. The rig's frame log then
 * tells whether the interface took the press or the game saw it as a tap. Points passed to Tap are
 * offsets from the canvas centre, while host calls use screen pixels, so (0, 0) in one is (540,
 * 960) in the other.
 */
using System.Numerics;

namespace Tambrix.Engine.Tests;

public sealed class PointerTests
{
    [Fact]
    public void A_click_on_a_button_fires_once_and_is_no_tap_for_the_game()
    {
        var rig = new UiRig();
        // Centred at (540, 660) on screen, so it covers x 440 to 640 and y 610 to 710.
        var button = rig.Control<Button>("play", new Vector2(200f, 100f), new Vector2(0f, -300f));
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        // Lands at (630, 700), just inside the top-right corner.
        rig.Tap(90f, -260f);
        Assert.Equal(1, clicks);
        Assert.True(rig.Frames.PressTaken);
        Assert.False(rig.Frames.GameTap);

        // The log is rewritten in each frame's Update, so the taken flag drops once frames pass
        // without a press.
        rig.Host.Step(3);
        Assert.Equal(1, clicks);
        Assert.False(rig.Frames.PressTaken);

        // Lands at x = 650, 10 pixels past the right edge, so the press is left to the game.
        rig.Tap(110f, -300f);
        Assert.Equal(1, clicks);
        Assert.False(rig.Frames.PressTaken);
        Assert.True(rig.Frames.GameTap);
    }

    [Fact]
    public void The_mouse_over_a_button_highlights_it_until_it_leaves_or_a_panel_covers_it()
    {
        var rig = new UiRig();
        var button = rig.Control<Button>("b", new Vector2(200f, 100f));
        button.HighlightedColor = new Color(1f, 1f, 1f, 1.5f);
        var image = button.Owner.GetComponent<Image>()!;

        // The button covers x 440 to 640, so 560 is over it and 900, used further down, is well
        // clear.
        rig.Host.PointerMove(560f, 960f);
        rig.Host.Step();
        Assert.Equal(button.HighlightedColor, image.Tint);
        rig.Host.PointerDown(560f, 960f);
        rig.Host.Step();
        Assert.Equal(button.PressedColor, image.Tint);
        rig.Host.PointerUp(560f, 960f);
        rig.Host.Step();
        Assert.Equal(button.HighlightedColor, image.Tint);

        rig.Host.PointerMove(900f, 960f);
        rig.Host.Step();
        Assert.Equal(button.NormalColor, image.Tint);

        rig.Host.PointerMove(560f, 960f);
        rig.Host.Step();
        // The pointer stays still from here on: what lies under it is worked out anew in the next
        // frame, so a covering panel ends the highlight and hiding the panel brings it back.
        var panel = rig.Rect("panel", new Vector2(1080f, 1920f)).Owner.AddComponent(new Image());
        rig.Host.Step();
        Assert.Equal(button.NormalColor, image.Tint);
        panel.Owner.SetActive(false);
        rig.Host.Step();
        Assert.Equal(button.HighlightedColor, image.Tint);
    }

    [Fact]
    public void A_button_clicks_only_when_released_over_it()
    {
        var rig = new UiRig();
        var button = rig.Control<Button>("b", new Vector2(200f, 100f));
        var image = button.Owner.GetComponent<Image>()!;
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        rig.Host.PointerDown(560f, 960f);
        rig.Host.Step();
        Assert.True(button.IsPressed);
        Assert.Equal(button.PressedColor, image.Tint);
        // The release also happens out here, so the press ends without a click and the tint
        // returns to normal, not highlighted.
        rig.Host.PointerMove(900f, 960f);
        rig.Host.Step();
        rig.Host.PointerUp(900f, 960f);
        rig.Host.Step();
        Assert.Equal(0, clicks);
        Assert.False(button.IsPressed);
        Assert.Equal(button.NormalColor, image.Tint);

        // Wandering off and back before the release still clicks.
        rig.Host.PointerDown(560f, 960f);
        rig.Host.Step();
        rig.Host.PointerMove(900f, 960f);
        rig.Host.Step();
        // No move back is sent first: the release carries its own position, and (520, 940) is over
        // the button, which is enough for the click.
        rig.Host.PointerUp(520f, 940f);
        rig.Host.Step();
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_disabled_button_ignores_the_press_but_still_covers_what_is_beneath()
    {
        var rig = new UiRig();
        var button = rig.Control<Button>("b", new Vector2(200f, 100f));
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        button.Interactable = false;
        // The tint changes as soon as Interactable is set, before any frame runs.
        Assert.Equal(button.DisabledColor, button.Owner.GetComponent<Image>()!.Tint);

        rig.Tap(0f, 0f);
        Assert.Equal(0, clicks);
        Assert.False(button.IsPressed);
        // The press is swallowed even though no click results, so a tap on a disabled button does
        // not fall through to the game.
        Assert.True(rig.Frames.PressTaken);

        button.Interactable = true;
        rig.Tap(0f, 0f);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_button_made_unusable_while_held_does_not_click()
    {
        var rig = new UiRig();
        var button = rig.Control<Button>("b", new Vector2(200f, 100f));
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        rig.Host.PointerDown(540f, 960f);
        rig.Host.Step();
        button.Owner.SetActive(false);
        // This frame runs while the button is inactive, and that is where the held press gets
        // dropped. Making it active again before the release does not bring the press back, even
        // though the release is over the button.
        rig.Host.Step();
        button.Owner.SetActive(true);
        rig.Host.PointerUp(540f, 960f);
        rig.Host.Step();
        Assert.Equal(0, clicks);
        Assert.False(button.IsPressed);
    }

    [Fact]
    public void The_topmost_element_takes_the_press()
    {
        var rig = new UiRig();
        var log = new List<string>();
        // Logs the button's name on each click, so the last entry tells who took the latest press.
        // Buttons made without a parent share the rig's canvas and the same spot, where the later
        // one lies on top.
        Button Make(string name, SceneObject? parent = null)
        {
            var b = rig.Control<Button>(name, new Vector2(200f, 200f), parent: parent);
            b.OnClick.AddListener(() => log.Add(name));
            return b;
        }

        Make("under");
        var over = Make("over");
        rig.Tap(0f, 0f);
        Assert.Equal(["over"], log);

        // A plain text drawn on top lets the press through.
        rig.Rect("caption", new Vector2(1080f, 1920f)).Owner.AddComponent<Text>().Content = "Tap to play";
        rig.Tap(0f, 0f);
        Assert.Equal(["over", "over"], log);

        // A press on a control's own raycast element goes to the control, even outside the control's rectangle.
        var label = rig.Rect("label", new Vector2(400f, 400f), parent: over.Owner).Owner.AddComponent<Text>();
        label.RaycastTarget = true;
        // Lands at x = 690: past the button's right edge at 640 but inside the label, which
        // reaches 740. The click goes to the button because the label is its child.
        rig.Tap(150f, 0f);
        Assert.Equal(["over", "over", "over"], log);

        // A panel drawn later covers every button below it, even when it is see-through.
        var panel = rig.Rect("panel", new Vector2(1080f, 1920f)).Owner.AddComponent<Image>();
        panel.Color = Color.Clear;
        rig.Tap(0f, 0f);
        Assert.Equal(3, log.Count);
        Assert.True(rig.Frames.PressTaken);
        // Lets presses through the panel again; otherwise it would go on covering the rig's
        // buttons in the steps below.
        panel.RaycastTarget = false;

        // A canvas with a higher sorting order is on top whatever the creation order.
        var popupCanvas = rig.Scene.CreateObject("popup canvas").AddComponent<Canvas>();
        popupCanvas.SortingOrder = 5;
        Make("popup", popupCanvas.Owner);
        // With 10 against 5 the rig's older canvas wins; back at 0 it loses to the popup.
        rig.Canvas.SortingOrder = 10;
        rig.Tap(0f, 0f);
        Assert.Equal("over", log[^1]);
        rig.Canvas.SortingOrder = 0;
        rig.Tap(0f, 0f);
        Assert.Equal("popup", log[^1]);

        // Inactive canvases and objects take nothing.
        popupCanvas.Owner.SetActive(false);
        // The label is a child of this button and goes inactive with it, so nothing is left above
        // the first button.
        over.Owner.SetActive(false);
        rig.Tap(0f, 0f);
        Assert.Equal("under", log[^1]);
    }

    [Fact]
    public void A_slider_follows_the_drag_within_its_range()
    {
        var rig = new UiRig();
        var slider = rig.Control<Slider>("volume", new Vector2(400f, 40f), new Vector2(0f, 200f));
        var fill = rig.Rect("fill", Vector2.Zero, parent: slider.Owner);
        fill.AnchorMax = Vector2.One;
        slider.FillRect = fill;
        var seen = new List<float>();
        slider.OnValueChanged.AddListener(seen.Add);

        // The slider runs from x = 340 to 740 on screen.
        rig.Host.PointerDown(440f, 1160f);
        rig.Host.Step();
        Assert.Equal(0.25f, slider.Value, 1e-5f);
        Assert.True(rig.Frames.PressTaken);
        // y = 1300 is far above the slider, whose top is at 1180, but a drag in progress goes on
        // by x alone: (640 - 340) / 400 = 0.75.
        rig.Host.PointerMove(640f, 1300f);
        rig.Host.Step();
        Assert.Equal(0.75f, slider.Value, 1e-5f);
        Assert.Equal(0.75f, fill.AnchorMax.X, 1e-5f);
        rig.Host.PointerMove(1000f, 1160f);
        rig.Host.Step();
        Assert.Equal(1f, slider.Value);
        // A frame with the pointer held still must not report the value again; the list checked
        // below would show a second 1.
        rig.Host.Step();
        // The release position counts as the last drag point, and x = 100 is left of the slider,
        // so the value is held at 0.
        rig.Host.PointerUp(100f, 1160f);
        rig.Host.Step();
        Assert.Equal(0f, slider.Value);
        Assert.Equal(new[] { 0.25f, 0.75f, 1f, 0f }, seen, (a, b) => Math.Abs(a - b) < 1e-5f);

        // After the release, moving over the slider changes nothing.
        rig.Host.PointerMove(600f, 1160f);
        rig.Host.Step();
        Assert.Equal(0f, slider.Value);

        // Values set from code are clamped too. This one goes from 0 to 1 and is the fifth
        // notification; setting 1 again and the silent setter add none.
        slider.Value = 7f;
        Assert.Equal(1f, slider.Value);
        slider.Value = 1f;
        slider.SetValueWithoutNotify(-3f);
        Assert.Equal(0f, slider.Value);
        Assert.Equal(5, seen.Count);

        slider.Interactable = false;
        // This point would give 0.75 if the slider were usable.
        rig.Host.PointerDown(640f, 1160f);
        rig.Host.Step();
        Assert.Equal(0f, slider.Value);
    }

    [Fact]
    public void A_toggle_flips_on_each_click()
    {
        var rig = new UiRig();
        var toggle = rig.Control<Toggle>("dark theme", new Vector2(100f, 100f));
        var check = rig.Rect("check", new Vector2(80f, 80f), parent: toggle.Owner).Owner.AddComponent<Image>();
        toggle.Graphic = check;
        var seen = new List<bool>();
        toggle.OnValueChanged.AddListener(seen.Add);
        // Assigning the graphic brings it in line with the toggle's off state at once.
        Assert.False(check.Enabled);

        rig.Tap(0f, 0f);
        Assert.True(toggle.IsOn);
        Assert.True(check.Enabled);
        rig.Tap(30f, 30f);
        Assert.False(toggle.IsOn);
        Assert.Equal([true, false], seen);

        toggle.SetIsOnWithoutNotify(true);
        // The toggle is already on through the silent setter, so this assignment is no change and
        // raises no event.
        toggle.IsOn = true;
        Assert.True(check.Enabled);
        Assert.Equal(2, seen.Count);
        toggle.Interactable = false;
        rig.Tap(0f, 0f);
        Assert.True(toggle.IsOn);
    }

    [Fact]
    public void A_failing_click_handler_goes_to_the_error_sink_and_the_frame_goes_on()
    {
        var rig = new UiRig();
        var errors = new List<Exception>();
        rig.Scene.ErrorSink = errors.Add;
        var button = rig.Control<Button>("b", new Vector2(200f, 100f));
        button.OnClick.AddListener(() => throw new InvalidOperationException("boom"));

        // The handler's exception must not escape from this call; it is handed to the sink
        // instead.
        rig.Tap(0f, 0f);
        Assert.Single(errors);
        // The log starts out false, so true here shows that its Update still ran; the button is
        // also let go despite the exception.
        Assert.True(rig.Frames.PressTaken);
        Assert.False(button.IsPressed);
    }

    [Fact]
    public void Pressing_dragging_and_releasing_allocate_nothing()
    {
        var rig = new UiRig();
        // Created before the controls, so these images lie beneath them and give the hit search
        // more to go through.
        for (int i = 0; i < 5; i++) rig.Scene.CreateObject($"row {i}", rig.Canvas.Owner).AddComponent<Image>();
        var slider = rig.Control<Slider>("s", new Vector2(400f, 40f), new Vector2(0f, 200f));
        int changes = 0;
        slider.OnValueChanged.AddListener(_ => changes++);
        var button = rig.Control<Button>("b", new Vector2(200f, 100f));
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        var loop = rig.Host.Loop;
        var input = loop.Input;

        void RunFrames()
        {
            // Each round clicks the button within a single frame, then presses the slider at 0.15,
            // drags it to 0.15 + i × 0.025 and releases it at 0.9. The varying drag point makes
            // the value really change, so the notification path is measured as well.
            for (int i = 0; i < 20; i++)
            {
                input.PressPointer(new Vector2(540f, 960f));
                input.ReleasePointer(new Vector2(540f, 960f));
                loop.RunFrame(1f / 300f);
                input.PressPointer(new Vector2(400f, 1160f));
                loop.RunFrame(1f / 300f);
                input.MovePointer(new Vector2(400f + i * 10f, 1160f));
                loop.RunFrame(1f / 300f);
                input.ReleasePointer(new Vector2(700f, 1160f));
                loop.RunFrame(1f / 300f);
            }
        }

        // The first run takes the one-time costs, such as compiling methods and growing buffers,
        // so the second shows what steady use allocates.
        RunFrames();
        long before = GC.GetAllocatedBytesForCurrentThread();
        RunFrames();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Two runs of 20 clicks. The counts guard against a measurement of zero that comes from
        // input reaching nothing.
        Assert.Equal(40, clicks);
        Assert.True(changes >= 80);
    }
}
