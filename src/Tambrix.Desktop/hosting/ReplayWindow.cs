using System.Diagnostics;
using Tambrix.Desktop.Drawing;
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
    /// <param name="shot">For <c>--replay</c> with <c>--frames N</c> (and <c>--screenshot PATH</c>): one step per displayed frame, as under <c>--fixed-dt</c>, stopping after N and photographing the last.</param>
    public static bool Play(GameWindow window, RaylibRenderer renderer, IAudioOutput? audio, GameErrors errors, Replay replay, Func<Replay, GameEntry> entryFor, (long Frames, string? Path)? shot = null)
    {
        long shown = 0;
        var playback = new ReplayPlayback(replay);
        var entry = entryFor(replay);
        var loop = entry.Setup(errors, replay.ScreenWidth, replay.ScreenHeight, renderer, audio).Start();
        var viewer = new InputState();
        var steps = new StepClock();
        var pacer = new FramePacer();
        var rate = new DisplayRate();
        long frameStart = Stopwatch.GetTimestamp();
        bool paused = false;
        double afterDeath = 0;
        while (!GameWindow.CloseRequested && (shot is not { } s || shown < s.Frames))
        {
            if (shot is { Path: { } path } last && shown == last.Frames - 1) renderer.RequestScreenshot(path);
            shown++;
            long now = Stopwatch.GetTimestamp();
            double seconds = (now - frameStart) / (double)Stopwatch.Frequency;
            frameStart = now;
            window.Poll();
            RaylibInput.Read(viewer, window.Height);
            if (viewer.IsKeyPressed("escape")) return true;
            if (viewer.IsKeyPressed("space") || viewer.PointerPressed) paused = !paused;
            viewer.EndFrame();

            int count = paused ? 0 : shot is null ? steps.StepsFor(seconds) : 1;
            if (paused) steps.Reset();
            if (count == 0) loop.Draw();
            for (int i = 0; i < count; i++)
            {
                loop.RunFrame(playback.BeforeFrame(loop), draw: i == count - 1);
            }
            if (playback.Finished && !paused && (afterDeath += seconds) >= SecondsAfterDeath) return true;
            pacer.Wait(rate.At(now), drew: !renderer.Skipped);
        }
        return false;
    }
}
