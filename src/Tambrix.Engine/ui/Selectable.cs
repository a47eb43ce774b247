using System.Numerics;

namespace Tambrix.Engine;

/// <summary>
/// A control the pointer can press: button, slider, toggle, input field. A press goes to the
/// nearest control on or above the topmost element under the pointer; a control that is not
/// <see cref="Interactable"/> keeps it and does nothing. The control tints its
/// <see cref="TargetGraphic"/> (by default the image on its own object) with the colour of its state.
/// </summary>
public abstract class Selectable : Component
{
    private RectTransform? rect;
    private Graphic? targetGraphic;
    private bool interactable = true;

    public bool Interactable
    {
        get => interactable;
        set
        {
            if (interactable == value) return;
            interactable = value;
            if (!value) IsPressed = false;
            ApplyTint();
        }
    }

    /// <summary>The pointer went down on this control and has not been released yet.</summary>
    public bool IsPressed { get; private set; }

    /// <summary>The mouse is over this control.</summary>
    public bool IsHovered { get; private set; }

    public Graphic? TargetGraphic
    {
        get => targetGraphic;
        set
        {
            targetGraphic = value;
            ApplyTint();
        }
    }

    /// <summary>The focus ring can land on it (a run's pause button is off it, so space stays a tap).</summary>
    public bool Focusable { get; set; } = true;

    /// <summary>Its panel's main action: the focus ring starts on it when the panel comes up.</summary>
    public bool IsMainAction { get; set; }

    /// <summary>The focus ring is on this control and showing.</summary>
    public bool HasVisibleFocus => IsActiveAndEnabled && Scene.Interface.FocusVisible && Scene.Interface.KeyFocus == this;

    public Color NormalColor { get; set; } = Color.White;

    public Color HighlightedColor { get; set; } = Color.White;

    public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f);

    public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    public RectTransform RectTransform => rect ??= RectTransform.Of(Owner);

    /// <summary>
    /// A press at the middle of this control would reach it now: it is usable and nothing drawn
    /// over it takes the press (a panel, a message). For keys that stand in for a click.
    /// </summary>
    public bool IsFrontmost()
    {
        if (!IsUsable) return false;
        var r = RectTransform.WorldRect;
        return InterfaceEvents.ControlAt(Scene, new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f)) == this;
    }

    /// <summary>Active, enabled and interactable: able to take a press now.</summary>
    internal bool IsUsable => interactable && IsActiveAndEnabled;

    protected internal override void Awake()
    {
        _ = RectTransform;
        targetGraphic ??= Owner.GetComponent<Image>();
        ApplyTint();
        Scene.Interface.AddSelectable(this);
    }

    protected internal override void OnDestroy() => Scene.Interface.RemoveSelectable(this);

    /// <summary>What Enter, space or the gamepad's south button do to the focused control: what a click would.</summary>
    internal virtual void Activate() { }

    protected internal override void OnDisable()
    {
        CancelPress();
        if (IsHovered) Scene.Interface.Hover(null);
    }

    internal virtual void PointerDown(Vector2 position)
    {
        IsPressed = true;
        ApplyTint();
    }

    /// <summary>Each frame while the pointer that pressed this control is down, and on its release.</summary>
    internal virtual void PointerDrag(Vector2 position) { }

    /// <summary>The pointer was released; <paramref name="over"/> when it was still over this control.</summary>
    internal virtual void PointerUp(Vector2 position, bool over) => CancelPress();

    internal void SetHovered(bool hovered)
    {
        IsHovered = hovered;
        ApplyTint();
    }

    internal void CancelPress()
    {
        IsPressed = false;
        ApplyTint();
    }

    private void ApplyTint()
    {
        if (targetGraphic is null) return;
        targetGraphic.Tint = !interactable ? DisabledColor : IsPressed ? PressedColor : IsHovered ? HighlightedColor : NormalColor;
    }
}
