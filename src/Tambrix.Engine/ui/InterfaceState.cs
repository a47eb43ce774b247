namespace Tambrix.Engine;

/// <summary>
/// The interface's state in one scene: its canvases and controls in creation order, the
/// control the pointer is pressing, the focused input field, the slider the arrow keys move, and
/// the control the keyboard or gamepad focus ring is on (see <see cref="KeyboardFocus"/>).
/// </summary>
internal sealed class InterfaceState
{
    private readonly List<Canvas> canvases = [];
    private readonly List<Canvas> drawOrder = [];
    private readonly List<Selectable> selectables = [];

    public Selectable? Pressed { get; set; }

    /// <summary>The control the mouse is over (not pressing); desktops show it, touch screens never have one.</summary>
    public Selectable? Hovered { get; private set; }

    public void Hover(Selectable? control)
    {
        if (Hovered == control) return;
        Hovered?.SetHovered(false);
        Hovered = control;
        control?.SetHovered(true);
    }

    public InputField? Focused { get; private set; }

    /// <summary>The slider pressed last, which the arrow keys move until a press lands elsewhere.</summary>
    public Slider? FocusedSlider { get; set; }

    /// <summary>Every control of the scene in creation order; the focus ring's candidates.</summary>
    public IReadOnlyList<Selectable> Selectables => selectables;

    /// <summary>The control that Enter, space and the gamepad's south button press; kept while the mouse is used, so Tab goes on from a clicked field.</summary>
    public Selectable? KeyFocus { get; set; }

    /// <summary>The focus ring shows: a navigation key or the gamepad was used since the last pointer press.</summary>
    public bool FocusVisible { get; set; }

    /// <summary>What <see cref="KeyboardFocus"/> saw of the usable controls last frame, to notice a panel opening or closing cheaply.</summary>
    public long UsableSignature { get; set; }

    /// <summary>Reused by <see cref="KeyboardFocus"/> for the controls in front, so moving the ring allocates nothing.</summary>
    public List<Selectable> FocusCandidates { get; } = new(64);

    public void AddSelectable(Selectable control) => InsertByCreation(selectables, control);

    public void RemoveSelectable(Selectable control)
    {
        selectables.Remove(control);
        if (KeyFocus == control) KeyFocus = null;
    }

    public void AddCanvas(Canvas canvas) => InsertByCreation(canvases, canvas);

    public void RemoveCanvas(Canvas canvas) => canvases.Remove(canvas);

    public void RemoveField(InputField field)
    {
        if (Focused == field) Focused = null;
    }

    /// <summary>Moves the keyboard focus; null leaves no field focused.</summary>
    public void Focus(InputField? field)
    {
        if (Focused == field) return;
        Focused?.SetFocused(false);
        Focused = field;
        field?.SetFocused(true);
    }

    /// <summary>Active canvases, ascending sorting order, ties in creation order.</summary>
    public IReadOnlyList<Canvas> CanvasesInDrawOrder()
    {
        drawOrder.Clear();
        foreach (var canvas in canvases)
        {
            if (!canvas.IsActiveAndEnabled) continue;
            int at = drawOrder.Count;
            while (at > 0 && drawOrder[at - 1].SortingOrder > canvas.SortingOrder) at--;
            drawOrder.Insert(at, canvas);
        }
        return drawOrder;
    }

    /// <summary>Room for every control and canvas a scene holds, awake or not: one first shown in play (an advert's card) then joins without growing the lists.</summary>
    public void Reserve(int controls, int canvasCount)
    {
        selectables.EnsureCapacity(controls);
        canvases.EnsureCapacity(canvasCount);
        drawOrder.EnsureCapacity(canvasCount);
    }

    private static void InsertByCreation<T>(List<T> list, T item) where T : Component
    {
        int at = list.Count;
        while (at > 0 && list[at - 1].CreationIndex > item.CreationIndex) at--;
        list.Insert(at, item);
    }
}
