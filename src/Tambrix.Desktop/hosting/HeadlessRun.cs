using System.Diagnostics;
using Tambrix.Desktop.Cli;
using Tambrix.Engine;
using Tambrix.Platform.Logging;

namespace Tambrix.Desktop.Hosting;

/// <summary>
/// Runs the game with no window and no sound, every frame advancing by the fixed frame time, as
/// fast as the machine goes. The screen keeps the window's default size.
/// </summary>
public static class HeadlessRun
{
    public static int Run(Options options, GameEntry entry, ILog log)
    {
        var errors = new GameErrors(log);
        var host = new HeadlessHost(entry.Setup(errors, Window.GameWindow.DefaultWidth, Window.GameWindow.DefaultHeight), options.HeadlessDeltaTime)
        {
            BeforeFrame = entry.BeforeFrame,
        };
        var loop = host.Loop;
        using var signals = QuitSignals.Install(loop.Application);
        var meter = new AllocationMeter(loop.SceneLoads);
        var wall = Stopwatch.StartNew();
        double? firstFrameMs = null;
        while (!loop.Application.QuitRequested && (options.Frames is not { } n || loop.Time.FrameCount < n))
        {
            meter.BeginFrame();
            host.Step();
            meter.EndFrame(loop.SceneLoads);
            firstFrameMs ??= (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        }
        loop.Quit();
        bool unsaved = LastSave.Failed(entry.Settings);
        if (options.Frames is not null)
            Console.WriteLine(RunSummary.From(entry.Stats, loop.Time.FrameCount, loop.Time.Time, wall.Elapsed.TotalSeconds, meter.BytesPerFrame, errors.Count, firstFrameMs: firstFrameMs, unsaved: unsaved).ToJson());
        return 0;
    }
}
