using Tambrix.Engine;
using Tambrix.Run;

namespace Tambrix.UI;

/// <summary>On the pause button: the Esc key, or a gamepad's Start or east button, presses it while a run is playing. Esc never quits the game.</summary>
public sealed class PauseOnEscape : Component
{
    public GameStatus gameStatus = null!;
    private Button pauseButton = null!;

    protected override void Start() => pauseButton = Owner.GetComponent<Button>()!;

    protected override void Update()
    {
        if ((Input.IsKeyPressed("escape") || Input.IsPadPressed(PadButton.Start)) && gameStatus.IsPlaying()) pauseButton.OnClick.Invoke();
    }
}
