using Tambrix.Platform.Logging;
using Tambrix.Replays;
using Xunit.Abstractions;

namespace Tambrix.Desktop.Tests;

/// <summary>
/// Lives the bot plays in a real window, with real uneven frame times (uncapped and paced to
/// 60 Hz), replay headless to the same end. Real time runs faster into the fixed steps here so a
/// few lives pass in seconds; <c>tests/replays-in-a-window.sh</c> does the same for 200 lives.
/// </summary>
public sealed class ReplayWindowTests(ITestOutputHelper output) : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "tambrix-replay-window-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    [Theory]
    [InlineData(0, 8)]
    [InlineData(60, 16)]
    public void Lives_recorded_in_a_window_replay_headless_to_the_same_end(int targetFps, int timeScale)
    {
        if (!DesktopProcess.HasXvfb)
        {
            Assert.True(Environment.GetEnvironmentVariable("TAMBRIX_REQUIRE_DISPLAY") != "1",
                "TAMBRIX_REQUIRE_DISPLAY=1 but Xvfb is not installed: install Xvfb (apt-get install -y xvfb) to run the window tests.");
            output.WriteLine("Xvfb is not installed: the window replays did not run.");
            return;
        }
        Directory.CreateDirectory(folder);
        // A display of its own: on the shared one another test's window may take the focus, and an unfocused game holds still.
        using var display = PrivateDisplay.StartOwn();
        // Played until two lives are kept, however fast this machine draws: a set number of frames
        // holds a life or none depending on the frame rate.
        string kept = Path.Combine(folder, "replays");
        string[] Lives() => Directory.Exists(kept) ? Directory.GetFiles(kept, "life-*.tbxr") : [];
        var run = DesktopProcess.Run(["--bot", "--no-audio", "--server", "none", "--data-dir", folder, "--target-fps", $"{targetFps}",
            "--time-scale", $"{timeScale}"], environment: e => e["DISPLAY"] = display.Display, stopWhen: () => Lives().Length >= 2);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Stderr}");
        output.WriteLine(run.Stderr.Split('\n').LastOrDefault(l => l.Contains("fps", StringComparison.Ordinal)) ?? "");
        var lives = Lives();
        Assert.True(lives.Length >= 2, $"{lives.Length} lives recorded");
        foreach (string file in lives)
        {
            var life = ReplayFile.TryRead(File.ReadAllBytes(file), TambrixGame.Version, out string error);
            Assert.True(life is not null, $"{file}: {error}");
            Assert.Null(ReplayRunner.Mismatch(life, ReplayRunner.Play(life, new QuietLog())));
        }
    }

    private sealed class QuietLog : ILog
    {
        public void Info(string text)
        {
        }

        public void Warn(string text)
        {
        }

        public void Error(string text)
        {
        }
    }
}
