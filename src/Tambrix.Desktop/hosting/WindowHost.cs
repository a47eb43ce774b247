using System.Diagnostics;
using Tambrix.Desktop.Audio;
using Tambrix.Desktop.Cli;
using Tambrix.Desktop.Drawing;
using Tambrix.Desktop.Input;
using Tambrix.Desktop.Logging;
using Tambrix.Desktop.Window;
using Tambrix.Engine;
using Tambrix.Platform.Logging;

namespace Tambrix.Desktop.Hosting;

/// <summary>
/// Runs the game in a window. Each displayed frame: window events (F11, size, focus), input
/// (keyboard, mouse, gamepad), then as many fixed steps of the simulation as the real time since the last frame asks for (the
/// autoplayer before each), drawing only after the last, then a wait for the next picture the
/// monitor shows (or the <c>--target-fps</c> cap). A frame whose picture is the one on the screen
/// is not drawn (see <see cref="RaylibRenderer"/>), and the wait after it ends at the window's
/// next event: a screen at rest costs its simulation steps and little else, and answers at once.
/// The frame's input belongs to its first step; a frame that real time gave no step only draws
/// and keeps its input for the next step, so a tap is neither lost nor doubled at any display
/// rate. <c>--fixed-dt</c> runs one step of that length per displayed frame instead.
/// </summary>
public static class WindowHost
{
    /// <summary>Frames per second while another window has the focus: enough to redraw, no more.</summary>
    private const int UnfocusedFrameRate = 30;

    private static readonly long StepTicks = (long)Math.Ceiling(GameLoop.StepSeconds * Stopwatch.Frequency);

    public const string NoWindowMessage = "Could not open a window on this display. Run with --headless to play without one.";

    /// <remarks>
    /// The launcher has checked the display already. <paramref name="prepared"/> hands over the
    /// entry, waiting for it when it is still being made: the window opens first.
    /// </remarks>
    public static int Run(Options options, Func<GameEntry> prepared, ILog log)
    {
        RaylibLogBridge.Install(log);
        var errors = new GameErrors(log);
        var slot = new RendererSlot();
        var sound = new SoundStart(options.NoAudio, log);
        var opened = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        var look = new TaskCompletionSource<(GameEntry Entry, SavedWindow? Saved)>(TaskCreationOptions.RunContinuationsAsynchronously);
        var started = Task.Run(() => GetReady(options, prepared, opened.Task, look, errors, slot, sound));
        try
        {
            using var window = GameWindow.Open(options.TargetFps != 0, options.WindowSize);
            opened.SetResult(window is not null);
            if (window is null)
            {
                Console.Error.WriteLine(NoWindowMessage);
                return 1;
            }
            var (entry, saved) = look.Task.GetAwaiter().GetResult();
            window.Show(saved, entry.Settings);
            // Something on the screen at once: the renderer's fonts and programs and the scene
            // still take a while.
            double? firstPictureMs = null;
            if (entry.FirstPicture is { } picture)
            {
                Raylib_cs.Raylib.BeginDrawing();
                Raylib_cs.Raylib.ClearBackground(picture.ToRaylib());
                Raylib_cs.Raylib.EndDrawing();
                firstPictureMs = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
            }
            ClickCatcher.TryInstall(log);
            ExposeWatch.TryInstall(log);
            using var renderer = new RaylibRenderer(log) { Flashes = options.MeasureFlashes ? new Bench.FlashMeter() : null };
            slot.Target = renderer;
            var loop = started.GetAwaiter().GetResult();
            return RunLoop(options, entry, window, renderer, sound.Open(), loop, errors, firstPictureMs);
        }
        finally
        {
            opened.TrySetResult(false);
            Task.WhenAny(started).Wait();
            sound.Dispose();
        }
    }

    /// <summary>
    /// What the window waits for, made on another core while it opens (raylib's window and drawing
    /// calls stay on the main thread): the entry, where the window goes, the sound device and,
    /// once the window is open, the scene — at the size the window is expected to have; should it
    /// open at another, the scene hears of it before its first frame, as of any resize.
    /// </summary>
    private static GameLoop? GetReady(Options options, Func<GameEntry> prepared, Task<bool> opened, TaskCompletionSource<(GameEntry, SavedWindow?)> look, GameErrors errors, RendererSlot slot, SoundStart sound)
    {
        GameEntry entry;
        SavedWindow? saved;
        try
        {
            entry = prepared();
            // Read here, before the scene can write to the settings, rather than by the main thread beside it.
            saved = options.WindowSize is null && entry.Settings is { } settings ? SavedWindow.Read(settings) : null;
        }
        catch (Exception e)
        {
            look.SetException(e);
            throw;
        }
        look.SetResult((entry, saved));
        var audio = sound.Open();
        // A window that did not open gets no scene: nothing of the game has run then.
        if (entry.Replay is not null || !opened.GetAwaiter().GetResult()) return null;
        var (width, height) = options.WindowSize ?? (saved?.Bounds is { } b ? (b.Width, b.Height) : (GameWindow.DefaultWidth, GameWindow.DefaultHeight));
        return entry.Setup(errors, width, height, slot, audio).Start();
    }

    private static int RunLoop(Options options, GameEntry entry, GameWindow window, RaylibRenderer renderer, RaylibAudioOutput? audio, GameLoop? loop, GameErrors errors, double? firstPictureMs)
    {
        if (loop is null)
        {
            ReplayWindow.Play(window, renderer, audio, errors, entry.Replay!, entry.PlaybackFor!, options.Frames is { } n ? (n, options.ScreenshotPath) : null);
            return renderer.ScreenshotFailed ? 1 : 0;
        }
        using var signals = QuitSignals.Install(loop.Application);

        var pad = new GamepadReader();
        var display = entry.Settings is null ? null : new DisplaySettings(entry.Settings, vsyncAllowed: options.TargetFps != 0);
        var pacer = new FramePacer();
        // The path of a lost picture, taken once now: compiled in whichever frame the window is
        // first uncovered, it allocated there. The first frame is drawn anyway.
        renderer.PictureLost();
        var rate = new DisplayRate();
        var steps = new StepClock(options.TimeScale ?? 1);
        long frames = 0;
        var meter = new AllocationMeter(loop.SceneLoads);
        var measured = new Bench.FrameRateWindow(options.MeasureAfter, options.MeasureScore, options.MeasureScreen);
        var drawn = default(DrawCounts);
        var wall = Stopwatch.StartNew();
        long frameStart = Stopwatch.GetTimestamp();
        bool screenshotTaken = false;
        double? firstFrameMs = null;
        while (!GameWindow.CloseRequested && !loop.Application.QuitRequested && (options.Frames is not { } n || frames < n))
        {
            meter.BeginFrame();
            long now = Stopwatch.GetTimestamp();
            if (frames > 0 && measured.Count(frames, now - frameStart, entry.Stats.Score, entry.Phase?.Invoke() ?? ScreenPhase.Other, measured.Asked ? Bench.ProcessCpu.Nanoseconds() : 0))
                drawn += renderer.LastFrame;
            float frameSeconds = (float)((now - frameStart) / (double)Stopwatch.Frequency);
            frameStart = now;
            window.BeginFrame(loop);
            bool exposed = ExposeWatch.TakeLost(now);
            if (exposed) renderer.PictureLost();
            display?.Apply();
            RaylibInput.Read(loop.Input, window.Height);
            pad.Read(loop.Input);
            bool shooting = options.ScreenshotPath is not null && options.Frames is { } last && frames == last - 1;
            if (shooting)
            {
                renderer.RequestScreenshot(options.ScreenshotPath!);
                screenshotTaken = true;
            }
            if (window.Focused)
            {
                int count = options.FixedDeltaTime is null ? steps.StepsFor(frameSeconds) : 1;
                StepClock.RunFrame(loop, count, options.FixedDeltaTime ?? GameLoop.StepSeconds, entry.BeforeFrame);
            }
            else
            {
                // An unfocused window holds the game still, as a phone does with an app in the
                // background: frames still draw, but with no time passing. Focus coming back
                // during a run then brings the 3, 2, 1 count before play goes on.
                steps.Reset();
                entry.BeforeFrame?.Invoke(loop.Scene, loop.Input);
                loop.RunFrame(0f);
            }
            frames++;
            // A frame woken by input comes no sooner than one step after this one began: with no
            // step to run, it would keep the input for the frame after, a whole period later.
            pacer.Wait(window.Focused ? options.TargetFps ?? rate.At(now) : UnfocusedFrameRate, drew: !renderer.Skipped, earliest: now + StepTicks);
            // A frame in which the window system handed the window back (mapped late on a busy
            // machine, or uncovered) is a window event, not steady play, as a scene load is.
            meter.EndFrame(loop.SceneLoads, play: !shooting && !exposed);
            firstFrameMs ??= (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
            if (entry.TakeWatch?.Invoke() is { } life)
            {
                if (!ReplayWindow.Play(window, renderer, audio, errors, life, entry.PlaybackFor!)) break;
                // The game waited: it owes nothing for the time the replay took.
                steps.Reset();
                frameStart = Stopwatch.GetTimestamp();
                loop.Resize(window.Width, window.Height);
            }
        }
        if (options.ScreenshotPath is { } final && !screenshotTaken)
        {
            renderer.RequestScreenshot(final);
            renderer.Render(loop.Scene);
        }
        loop.Quit();
        bool unsaved = LastSave.Failed(entry.Settings);
        if (options.Frames is not null)
            Console.WriteLine(RunSummary.From(entry.Stats, frames, loop.Time.Time, wall.Elapsed.TotalSeconds, meter.BytesPerFrame, errors.Count, measured.Fps, firstFrameMs, loop.Time.FrameCount, (drawn, measured.Frames), unsaved, renderer.Flashes, firstPictureMs, renderer.DrawnFrames, measured.CpuShare).ToJson());
        if (renderer.ScreenshotFailed)
        {
            Console.Error.WriteLine($"Tambrix: could not write the screenshot {options.ScreenshotPath}; see the log.");
            return 1;
        }
        return 0;
    }
}
