using Tambrix.Engine;

namespace Tambrix.UI;

/// <summary>
/// Presses the button on its own object when one of <see cref="keys"/> goes down, as a click in
/// its middle would: only while the button is shown, interactable and not under a panel or a
/// message, and no input field or focus ring has the keyboard (Esc always goes back, even from a
/// field). Not in the frame it was shown, so the key that opened a panel does not also press a
/// button on it. <see cref="pads"/> are gamepad buttons that press it the same way.
/// </summary>
public sealed class KeyShortcut : Component
{
    public string[] keys = [];

    public PadButton[] pads = [];

    private Button button = null!;
    private long shownInFrame = -1;

    protected override void Awake() => button = Owner.GetComponent<Button>()!;

    protected override void OnEnable() => shownInFrame = Time.FrameCount;

    protected override void Update()
    {
        if (Time.FrameCount == shownInFrame || !AnyKeyPressed()) return;
        if (button.IsFrontmost()) button.OnClick.Invoke();
    }

    private bool AnyKeyPressed()
    {
        foreach (string key in keys)
            if (Input.IsKeyPressed(key) && (key == "escape" || !Input.KeyboardTakenByInterface)) return true;
        foreach (var pad in pads)
            if (Input.IsPadPressed(pad)) return true;
        return false;
    }
}
