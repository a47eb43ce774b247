using System.Numerics;

namespace Tambrix.Engine;

/// <summary>
/// Routes this frame's pointer and keyboard input to interface controls, before any
/// <c>Start</c> or <c>Update</c> of the frame.
/// <para>A press hits the topmost element under the pointer: canvases from the highest sorting
/// order down, in each the hierarchy from the last drawn element back. Elements are graphics whose
/// <see cref="Graphic.RaycastTarget"/> is set and interactable controls. When one is hit the press
/// is taken (<see cref="InputState.PressTakenByInterface"/>) and goes to the nearest control on or
/// above it. A control that took the press is told of the drag each frame and of the release,
/// with whether the release was over it again. While an input field is focused it takes the
/// keyboard (<see cref="InputState.KeyboardTakenByInterface"/>), and so does the interface while the
/// game is held (<see cref="FrameTime.Hold"/>); otherwise the slider pressed last takes the left and
/// right arrows. Tab, the arrows, Enter and space then move and press the focus ring
/// (<see cref="KeyboardFocus"/>); a pointer press hides the ring.</para>
/// </summary>
internal static class InterfaceEvents
{
    public static void Process(Scene scene)
    {
        var ui = scene.Interface;
        var input = scene.Input;
        if (scene.Time.Hold) input.KeyboardTakenByInterface = true;
        if (ui.Pressed is { } pressed && (!pressed.IsUsable || !pressed.IsPressed))
        {
            pressed.CancelPress();
            ui.Pressed = null;
        }
        if (ui.Focused is { } focused && !focused.IsUsable) ui.Focus(null);
        // A slider keeps the arrow keys while it is muted or its panel is closed, and takes them
        // up again when it is usable: only another slider or a text field takes them away.
        if (ui.FocusedSlider is { IsDestroyed: true }) ui.FocusedSlider = null;
        if (ui.KeyFocus is { IsUsable: false }) ui.KeyFocus = null;
        UpdateHover(scene, ui, input);
        try
        {
            HandlePointer(scene, ui, input);
            // What was typed in this frame belongs to the field that had the keys before Tab moved on.
            bool typing = ui.Focused is not null;
            if (typing) HandleKeyboard(ui, input);
            KeyboardFocus.Process(ui, input);
            if (typing || ui.Focused is not null) input.KeyboardTakenByInterface = true;
            else if (ui.FocusedSlider is { IsUsable: true } slider) HandleSliderKeys(slider, input);
        }
        catch (Exception e) when (scene.ErrorSink is not null)
        {
            scene.ErrorSink(e);
        }
    }

    private static void HandlePointer(Scene scene, InterfaceState ui, InputState input)
    {
        var position = input.PointerPosition;
        if (input.PointerPressed)
        {
            ui.Pressed?.CancelPress();
            ui.Pressed = null;
            var hit = HitTest(scene, position);
            if (hit is not null) input.PressTakenByInterface = true;
            var control = hit is null ? null : ControlFor(hit);
            if (control is { IsUsable: false }) control = null;
            // The mouse is in use: the ring hides, and Tab goes on from what was clicked.
            ui.FocusVisible = false;
            if (control is { Focusable: true }) ui.KeyFocus = control;
            ui.Focus(control as InputField);
            if (control is Slider slider) ui.FocusedSlider = slider;
            else if (control is InputField) ui.FocusedSlider = null;
            if (control is not null)
            {
                ui.Pressed = control;
                control.PointerDown(position);
            }
        }
        if (ui.Pressed is not { } pressed) return;
        if (input.PointerHeld || input.PointerReleased) pressed.PointerDrag(position);
        if (input.PointerReleased && ui.Pressed == pressed)
        {
            ui.Pressed = null;
            var hit = HitTest(scene, position);
            pressed.PointerUp(position, hit is not null && ControlFor(hit) == pressed);
        }
    }

    private static void HandleKeyboard(InterfaceState ui, InputState input)
    {
        input.KeyboardTakenByInterface = true;
        var field = ui.Focused!;
        var typed = input.TypedCharacters;
        for (int i = 0; i < typed.Count; i++) field.TypeCharacter(typed[i]);
        if (input.IsKeyPressed("backspace")) field.Backspace();
        if (input.IsKeyPressed("left")) field.MoveCaret(-1);
        if (input.IsKeyPressed("right")) field.MoveCaret(1);
        if (input.IsKeyPressed("enter"))
        {
            ui.Focus(null);
            field.OnSubmit.Invoke(field.Text);
        }
    }

    /// <summary>Left and right arrows step the focused slider; other keys stay the game's.</summary>
    private static void HandleSliderKeys(Slider slider, InputState input)
    {
        if (input.IsKeyPressed("left")) slider.Value -= Slider.KeyStep;
        if (input.IsKeyPressed("right")) slider.Value += Slider.KeyStep;
    }

    /// <summary>
    /// Looks the hovered control up every frame, since a panel may open over a still mouse; one
    /// walk of the interface, without allocating.
    /// </summary>
    private static void UpdateHover(Scene scene, InterfaceState ui, InputState input)
    {
        try
        {
            ui.Hover(ControlAt(scene, input.PointerPosition) is { IsUsable: true } control ? control : null);
        }
        catch (Exception e) when (scene.ErrorSink is not null)
        {
            scene.ErrorSink(e);
        }
    }

    /// <summary>The control a press at <paramref name="position"/> would go to, if any.</summary>
    internal static Selectable? ControlAt(Scene scene, Vector2 position) => HitTest(scene, position) is { } hit ? ControlFor(hit) : null;

    /// <summary>The topmost element under the pointer, over every active canvas.</summary>
    private static Component? HitTest(Scene scene, Vector2 position)
    {
        var canvases = scene.Interface.CanvasesInDrawOrder();
        for (int i = canvases.Count - 1; i >= 0; i--)
            if (HitTest(canvases[i].Owner, position, isRoot: true) is { } hit) return hit;
        return null;
    }

    private static Component? HitTest(SceneObject obj, Vector2 position, bool isRoot)
    {
        if (!obj.ActiveSelf || obj.IsDestroyed) return null;
        var components = obj.Components;
        // A canvas inside another is hit-tested on its own, in its own sorting order.
        if (!isRoot)
            for (int i = 0; i < components.Count; i++)
                if (components[i] is Canvas) return null;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is RectMask { Enabled: true } mask && !mask.RectTransform.ContainsScreenPoint(position)) return null;
        var children = obj.Children;
        for (int i = children.Count - 1; i >= 0; i--)
            if (HitTest(children[i], position, isRoot: false) is { } hit) return hit;
        for (int i = components.Count - 1; i >= 0; i--)
        {
            var c = components[i];
            if (!c.Enabled || c.IsDestroyed) continue;
            bool target = c is Graphic { RaycastTarget: true } || c is Selectable { Interactable: true };
            if (target && obj.GetComponent<RectTransform>() is { } rect && rect.ContainsScreenPoint(position)) return c;
        }
        return null;
    }

    /// <summary>The nearest enabled control on the element's object or above it.</summary>
    private static Selectable? ControlFor(Component element)
    {
        for (var o = element.Owner; o is not null; o = o.Parent)
        {
            var components = o.Components;
            for (int i = 0; i < components.Count; i++)
                if (components[i] is Selectable { Enabled: true } s) return s;
        }
        return null;
    }
}
