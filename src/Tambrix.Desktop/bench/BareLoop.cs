using System.Diagnostics;
using Raylib_cs;
using Tambrix.Desktop.Cli;
using Tambrix.Desktop.Hosting;
using Tambrix.Desktop.Window;
using Tambrix.Platform.Logging;

namespace Tambrix.Desktop.Bench;

/// <summary>
/// The yardstick for frame rates: the same window and frame pacing as the game, but each frame
/// only clears the screen. Prints the same summary line as a game run.
/// </summary>
public static class BareLoop
{
    public static int Run(Options options, ILog log)
    {
        Logging.RaylibLogBridge.Install(log);
        using var window = GameWindow.Open(options.TargetFps != 0, options.WindowSize);
        if (window is null) return 1;
        window.Show();
        var pacer = new FramePacer();
        var meter = new AllocationMeter(0);
        var measured = new FrameRateWindow(options.MeasureAfter, 0);
        var wall = Stopwatch.StartNew();
        long frameStart = Stopwatch.GetTimestamp();
        long frames = 0;
        long limit = options.Frames ?? long.MaxValue;
        double? firstFrameMs = null;
        var background = new Raylib_cs.Color(20, 23, 36, 255);
        // A benchmark stopped from outside (SIGTERM, Ctrl+C) still prints what it measured.
        var application = new Tambrix.Engine.Application();
        using var signals = QuitSignals.Install(application);
        log.Info($"Bare benchmark: window open, running {(options.Frames is { } n ? n + " frames" : "until closed")}.");
        while (!GameWindow.CloseRequested && !application.QuitRequested && frames < limit)
        {
            meter.BeginFrame();
            long now = Stopwatch.GetTimestamp();
            if (frames > 0) measured.Count(frames, now - frameStart, 0, ScreenPhase.Other);
            frameStart = now;
            Raylib.BeginDrawing();
            Raylib.ClearBackground(background);
            Raylib.EndDrawing();
            pacer.Wait(options.TargetFps ?? 300);
            frames++;
            meter.EndFrame(0);
            firstFrameMs ??= (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        }
        if (options.Frames is not null)
            Console.WriteLine(RunSummary.From(new GameStats(), frames, 0, wall.Elapsed.TotalSeconds, meter.BytesPerFrame, 0, measured.Fps, firstFrameMs).ToJson());
        return 0;
    }
}
