using Tambrix.Engine;

namespace Tambrix.Playfield;

/// <summary>
/// Turns the game's one input into calls on its listeners: a press of the primary pointer during
/// a run, below the top 8 % of the screen, a gamepad's face or shoulder button during a run (unless it pressed a focused control), or
/// the space key in any state unless an input field (or the focus ring) has the keyboard. At most
/// one notification per frame.
/// </summary>
public sealed class InputController : Component
{
    /// <summary>Hears every tap.</summary>
    public interface InputListener
    {
        void InputEvent();
    }

    private IRun gameStatus = null!;
    private readonly List<InputListener> listeners = [];

    /// <summary>Pointer presses at or above this height (pixels from the bottom edge) are not taps.</summary>
    private float maxTouchHeight = 2000f;

    /// <summary>Appends a listener. There is no removal; a listener added twice hears every tap twice.</summary>
    public void AddListener(InputListener listener) => listeners.Add(listener);

    protected override void Start()
    {
        gameStatus = Owner.GetComponent<IRun>()!;
        MeasureTouchZone();
    }

    protected override void OnScreenResize() => MeasureTouchZone();

    private void MeasureTouchZone() => maxTouchHeight = Scene.Screen.Height * 0.92f;

    protected override void Update()
    {
        if (gameStatus.IsPlaying() && ((Input.PrimaryPressedThisFrame && Input.PointerPosition.Y < maxTouchHeight) || (Input.PadTapPressed && !Input.KeyboardTakenByInterface)))
        {
            NotifyListeners();
            return;
        }
        // A space typed into a focused input field is the field's, not a tap.
        if (!Input.KeyboardTakenByInterface && Input.IsKeyPressed("space")) NotifyListeners();
    }

    private void NotifyListeners()
    {
        for (int i = 0; i < listeners.Count; i++) listeners[i].InputEvent();
    }
}
