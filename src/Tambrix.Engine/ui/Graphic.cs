namespace Tambrix.Engine;

/// <summary>
/// An interface element that draws in its object's rectangle. The renderer draws
/// <see cref="Color"/> × <see cref="Tint"/>; the tint belongs to the control that targets the
/// element (pressed and disabled looks), the colour to everything else (themes, animations).
/// </summary>
public abstract class Graphic : Component, IColored
{
    private RectTransform? rect;

    public Color Color { get; set; } = Color.White;

    /// <summary>Set by a control that targets this element; white otherwise.</summary>
    public Color Tint { get; internal set; } = Color.White;

    /// <summary>Takes pointer presses: a press on it is not a tap for the game, even with no control behind it.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The object's rectangle (added when it has none).</summary>
    public RectTransform RectTransform => rect ??= RectTransform.Of(Owner);

    protected internal override void Awake() => _ = RectTransform;
}
