using System.Diagnostics;
using Tambrix.Desktop.Input;
using Tambrix.Desktop.Window;
using Tambrix.Engine;
using Tambrix.Replays;

namespace Tambrix.Desktop.Hosting;

/// <summary>
/// Plays a recorded life in the window, in a loop of its own beside the game's (which waits):
/// fixed steps as real time asks, every input from the file. The viewer's own keys only steer
/// the watching — Space or a click pauses and goes on, Esc leaves — and never reach the life.
/// The life plays at the size it was recorded at and ignores the window's focus, so it stays
/// exactly the life that was played; a second after its death the watching ends by itself.
/// </summary>
public static class ReplayWindow
{
    private const double SecondsAfterDeath = 1.5;

    /// <summary>Plays <paramref name="replay"/>; answers false when the window was closed meanwhile.</summary>
    public static bool Play(GameWindow window, IRenderer renderer, IAudioOutput? audio, GameErrors errors, Replay replay, Func<Replay, GameEntry> entryFor)
    {
        var playback = new ReplayPlayback(replay);
        var entry = entryFor(replay);
        var loop = entry.Setup(errors, replay.ScreenWidth, replay.ScreenHeight, renderer, audio).Start();
        var viewer = new InputState();
        var steps = new StepClock();
        var pacer = new FramePacer();
        long frameStart = Stopwatch.GetTimestamp();
        bool paused = false;
        double afterDeath = 0;
        while (!GameWindow.CloseRequested)
        {
            long now = Stopwatch.GetTimestamp();
            double seconds = (now - frameStart) / (double)Stopwatch.Frequency;
            frameStart = now;
            window.Poll();
            RaylibInput.Read(viewer, window.Height);
            if (viewer.IsKeyPressed("escape")) return true;
            if (viewer.IsKeyPressed("space") || viewer.PointerPressed) paused = !paused;
            viewer.EndFrame();

            int count = paused ? 0 : steps.StepsFor(seconds);
            if (paused) steps.Reset();
            if (count == 0) loop.Draw();
            for (int i = 0; i < count; i++) loop.RunFrame(playback.BeforeFrame(loop), draw: i == count - 1);
            if (playback.Finished && !paused && (afterDeath += seconds) >= SecondsAfterDeath) return true;
            pacer.Wait(loop.Application.TargetFrameRate);
        }
        return false;
    }
}
