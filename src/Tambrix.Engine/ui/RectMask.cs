namespace Tambrix.Engine;

/// <summary>
/// Clips what its object's children draw to the object's rectangle, and lets the pointer reach
/// them only inside it: rows scrolled out of a list neither show nor take presses.
/// </summary>
public sealed class RectMask : Component
{
    private RectTransform? rect;

    public RectTransform RectTransform => rect ??= RectTransform.Of(Owner);

    protected internal override void Awake() => _ = RectTransform;
}
