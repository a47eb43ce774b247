namespace Tambrix.Engine;

/// <summary>
/// Moves the focus ring between the controls of whatever is in front — the screen, or the panel
/// or message over it — for players without a mouse. A control can take the ring when it is
/// usable, <see cref="Selectable.Focusable"/> and frontmost (a press at its middle would reach it),
/// so a panel's controls are the only candidates while it covers the screen, and new buttons join
/// without being listed anywhere. ui.FocusCandidates go in layout order: rows from the top, each row left
/// to right.
/// <para>Tab and the down and right arrows go to the next candidate, Shift+Tab and the up and left
/// arrows to the previous one, wrapping round; the left and right arrows stay with a focused slider
/// or input field. The first such key (or any gamepad button) shows the ring on the front panel's
/// main action without moving it; a pointer press hides it again. While it shows, Enter and space
/// press the focused control as a click would, and when what is in front changes the ring goes to
/// the new front's main action.</para>
/// </summary>
internal static class KeyboardFocus
{
    public static void Process(InterfaceState ui, InputState input)
    {
        int step = Step(ui, input);
        if (!ui.FocusVisible)
        {
            if (step == 0 && !input.PadUsed) return;
            ui.FocusVisible = true;
            bool keep = ui.KeyFocus is { } current && current.IsFrontmost();
            MoveTo(ui, keep ? ui.KeyFocus : FrontMain(ui));
            if (!keep) step = 0;
            // With nothing to focus (a run) the key or button stays the game's.
            if (ui.KeyFocus is not null) input.KeyboardTakenByInterface = true;
        }
        else if (FrontChanged(ui))
        {
            MoveTo(ui, FrontMain(ui));
        }
        if (step != 0 && ui.KeyFocus is not null)
        {
            input.KeyboardTakenByInterface = true;
            MoveTo(ui, Neighbour(ui, step));
        }
        if (ui.KeyFocus is { } focus && focus is not InputField && (input.IsKeyPressed("enter") || input.IsKeyPressed("space")))
        {
            input.KeyboardTakenByInterface = true;
            focus.Activate();
        }
    }

    /// <summary>+1 for the next control, −1 for the previous, 0 when no navigation key went down.</summary>
    private static int Step(InterfaceState ui, InputState input)
    {
        if (input.IsKeyPressed("tab")) return input.ShiftHeld ? -1 : 1;
        if (input.IsKeyPressed("down")) return 1;
        if (input.IsKeyPressed("up")) return -1;
        bool arrowsTaken = ui.Focused is not null || ui.KeyFocus is Slider || ui.FocusedSlider is not null;
        if (arrowsTaken) return 0;
        if (input.IsKeyPressed("right")) return 1;
        if (input.IsKeyPressed("left")) return -1;
        return 0;
    }

    private static void MoveTo(InterfaceState ui, Selectable? control)
    {
        ui.KeyFocus = control;
        ui.Focus(control as InputField);
        ui.FocusedSlider = control as Slider;
    }

    /// <summary>
    /// True when the ring has to find a new place: its control left the front, or nothing had it
    /// and the set of usable controls changed (a panel opened over a run). The ring's own control
    /// costs one hit test a frame; the set is compared by a sum, without a hit test.
    /// </summary>
    private static bool FrontChanged(InterfaceState ui)
    {
        long signature = 0;
        var all = ui.Selectables;
        for (int i = 0; i < all.Count; i++)
            if (all[i] is { Focusable: true, IsUsable: true } s) signature += s.CreationIndex + 1L;
        bool setChanged = signature != ui.UsableSignature;
        ui.UsableSignature = signature;
        if (ui.KeyFocus is { } focus) return !focus.IsFrontmost();
        return setChanged;
    }

    private static Selectable? FrontMain(InterfaceState ui)
    {
        var front = Gather(ui);
        for (int i = 0; i < front.Count; i++)
            if (front[i].IsMainAction) return front[i];
        return front.Count > 0 ? front[0] : null;
    }

    private static Selectable? Neighbour(InterfaceState ui, int step)
    {
        var front = Gather(ui);
        if (front.Count == 0) return null;
        int at = ui.KeyFocus is { } focus ? front.IndexOf(focus) : -1;
        if (at < 0) return FrontMain(ui);
        return front[(at + step + front.Count) % front.Count];
    }

    /// <summary>The controls in front, in layout order.</summary>
    internal static List<Selectable> Gather(InterfaceState ui)
    {
        ui.FocusCandidates.Clear();
        var all = ui.Selectables;
        for (int i = 0; i < all.Count; i++)
        {
            var s = all[i];
            if (!s.Focusable || !s.IsFrontmost()) continue;
            int at = ui.FocusCandidates.Count;
            while (at > 0 && Before(s, ui.FocusCandidates[at - 1])) at--;
            ui.FocusCandidates.Insert(at, s);
        }
        return ui.FocusCandidates;
    }

    /// <summary>Reading order: a control whose middle lies above the other's by more than half the lower one's height comes first; in one row the left one does.</summary>
    private static bool Before(Selectable a, Selectable b)
    {
        var ra = a.RectTransform.WorldRect;
        var rb = b.RectTransform.WorldRect;
        float ya = ra.Y + ra.Height / 2f, yb = rb.Y + rb.Height / 2f;
        float rowTolerance = MathF.Min(ra.Height, rb.Height) / 2f;
        if (MathF.Abs(ya - yb) > rowTolerance) return ya > yb;
        return ra.X + ra.Width / 2f < rb.X + rb.Width / 2f;
    }
}
