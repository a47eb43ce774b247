using Tambrix.Engine;
using Tambrix.Run;

namespace Tambrix.Replays;

/// <summary>
/// Drives a loop through a recorded life. Before each frame the host asks it for the frame's
/// time and it puts that frame's events in place, as the player gave them: a tap as a space
/// press, Esc as Esc, the pause and resume buttons pressed before the frame, focus changes as the
/// window reported them. It presses play itself once the scene has started, unless the life began
/// with the automatic start after a scene load, which the scene then does itself.
/// </summary>
public sealed class ReplayPlayback
{
    /// <summary>How long past its recorded end a life may run before the playback gives up on its death.</summary>
    public const int GraceFrames = 300;

    private readonly Replay replay;
    private Scene? scene;
    private ReplayRecorder? recorder;
    private GameStatus? gameStatus;
    private bool pressed;
    private int next;

    public ReplayPlayback(Replay replay) => this.replay = replay;

    /// <summary>How the life ended in this playback, once it has.</summary>
    public Replay? Outcome => recorder?.Outcome;

    /// <summary>The life has died, or has run so far past its recorded end that it never will.</summary>
    public bool Finished => Outcome is not null || (recorder is { Open: true } r && r.LifeFrame >= replay.Frames + GraceFrames);

    /// <summary>The life's frames played so far.</summary>
    public int Frame => recorder?.LifeFrame ?? 0;

    /// <summary>Puts the next frame's events in place; answers the frame's time.</summary>
    public float BeforeFrame(GameLoop loop)
    {
        if (!ReferenceEquals(loop.Scene, scene))
        {
            scene = loop.Scene;
            recorder = scene.FindWithTag("SceneController")?.GetComponent<ReplayRecorder>();
            gameStatus = recorder?.Owner.GetComponent<GameStatus>();
        }
        if (recorder is null || gameStatus is null || Outcome is not null) return GameLoop.StepSeconds;
        if (!recorder.Open && !pressed && !replay.StartedFromRoutine && loop.Time.FrameCount >= 2)
        {
            pressed = true;
            gameStatus.playButton.OnClick.Invoke();
        }
        if (!recorder.Open) return GameLoop.StepSeconds;

        int frame = recorder.LifeFrame;
        float seconds = GameLoop.StepSeconds;
        var events = replay.Events;
        while (next < events.Count && events[next].Frame < frame) next++;
        for (; next < events.Count && events[next].Frame == frame; next++)
        {
            switch (events[next].Kind)
            {
                case ReplayEventKind.Tap: loop.Input.PressKey("space"); break;
                case ReplayEventKind.Still: seconds = 0f; break;
                case ReplayEventKind.FocusLost: loop.SetFocus(false); break;
                case ReplayEventKind.FocusGained: loop.SetFocus(true); break;
                case ReplayEventKind.PauseButton: recorder.pauseButton.OnClick.Invoke(); break;
                case ReplayEventKind.PauseKey: loop.Input.PressKey("escape"); break;
                case ReplayEventKind.ResumeButton: recorder.resumeButton.OnClick.Invoke(); break;
            }
        }
        return seconds;
    }
}
