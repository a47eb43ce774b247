namespace Tambrix.Engine;

/// <summary>
/// The interface's state in one scene: its canvases and input fields in creation order, the
/// control the pointer is pressing, the focused input field and the slider the arrow keys move.
/// </summary>
internal sealed class InterfaceState
{
    private readonly List<Canvas> canvases = [];
    private readonly List<Canvas> drawOrder = [];
    private readonly List<InputField> fields = [];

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

    public IReadOnlyList<InputField> Fields => fields;

    /// <summary>The slider pressed last, which the arrow keys move until a press lands elsewhere.</summary>
    public Slider? FocusedSlider { get; set; }

    public void AddCanvas(Canvas canvas) => InsertByCreation(canvases, canvas);

    public void RemoveCanvas(Canvas canvas) => canvases.Remove(canvas);

    public void AddField(InputField field) => InsertByCreation(fields, field);

    public void RemoveField(InputField field)
    {
        fields.Remove(field);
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

    private static void InsertByCreation<T>(List<T> list, T item) where T : Component
    {
        int at = list.Count;
        while (at > 0 && list[at - 1].CreationIndex > item.CreationIndex) at--;
        list.Insert(at, item);
    }
}
