using System.Diagnostics;
using System.Text.Json;
using Tambrix.Tests.Platform;
using Xunit.Abstractions;

namespace Tambrix.Desktop.Tests;

/// <summary>
/// The real window at rest on an X server of its own: the home screen with reduced motion on
/// (nothing drifts) is drawn once and then left on the screen, and yet it comes back when the
/// window is hidden and shown, and a click on it still starts a run. Drives the window with
/// xdotool and reads the screen with ImageMagick's import.
/// </summary>
public sealed class RestingWindowTests(ITestOutputHelper output)
{
    // The home screen's PLAY button in a 540 × 960 window, and its background colour.
    private const int PlayX = 270, PlayY = 767;
    private static readonly (int R, int G, int B) Paper = (245, 242, 236);

    [Fact]
    public void A_screen_at_rest_is_not_drawn_again_yet_comes_back_when_shown_and_answers_a_click()
    {
        var tools = new[] { "Xvfb", "xdotool", "import" };
        if (tools.Any(t => DesktopProcess.FindOnPath(t) is null))
        {
            Assert.True(Environment.GetEnvironmentVariable("TAMBRIX_REQUIRE_DISPLAY") != "1",
                "TAMBRIX_REQUIRE_DISPLAY=1 but Xvfb, xdotool or ImageMagick is not installed (apt-get install -y xvfb xdotool imagemagick).");
            output.WriteLine("Xvfb, xdotool or ImageMagick is missing: the resting window checks did not run.");
            return;
        }
        using var display = PrivateDisplay.StartOwn();
        using var folder = new TempFolder();
        File.WriteAllText(Path.Combine(folder.Path, "settings.json"),
            """{"format": 1, "settings": {"NewsTutorial": {"type": "int", "value": 1}, "reducedMotion": {"type": "int", "value": 1}}}""");
        string shot = Path.Combine(folder.Path, "shown-again.png");
        string? window = null;
        int polls = 0, clickedAt = -1;
        bool hidden = false, pictureBack = false;
        var run = DesktopProcess.Run(["--no-audio", "--no-intro", "--server", "none", "--data-dir", folder.Path, "--frames", "100000",
                "--window-size", "540x960", "--target-fps", "60"],
            environment: env => env["DISPLAY"] = display.Display,
            stopWhen: () =>
            {
                // A few times a second: find the window, let it come to rest, hide and show it,
                // wait for its picture, click PLAY, and stop a little after.
                polls++;
                window ??= Tool(display.Display, "xdotool", "search", "--name", "^Tambrix$")?.Split('\n')[0];
                if (window is null) return polls > 100;
                if (!hidden)
                {
                    if (polls < 15) return false;
                    Tool(display.Display, "xdotool", "windowunmap", "--sync", window);
                    Tool(display.Display, "xdotool", "windowmap", "--sync", window);
                    hidden = true;
                    return false;
                }
                if (!pictureBack)
                {
                    Tool(display.Display, "import", "-window", window, "png24:" + shot);
                    pictureBack = File.Exists(shot) && IsPaper(PngImage.Read(shot)[10, 380]);
                    return polls > 100;
                }
                if (clickedAt < 0)
                {
                    clickedAt = polls;
                    Tool(display.Display, "xdotool", "mousemove", "--window", window, $"{PlayX}", $"{PlayY}", "click", "1");
                }
                return polls > clickedAt + 10;
            });
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Stderr}");
        Assert.True(pictureBack, "the window stayed blank after it was hidden and shown again");
        using var summary = JsonDocument.Parse(run.LastLine);
        var root = summary.RootElement;
        long frames = root.GetProperty("frames").GetInt64(), drawn = root.GetProperty("drawnFrames").GetInt64();
        Assert.True(drawn < frames / 2, $"{drawn} of {frames} frames drawn: {run.LastLine}");
        Assert.True(root.GetProperty("runs").GetInt32() >= 1, $"the click on PLAY started no run: {run.LastLine}");
    }

    private static bool IsPaper((byte R, byte G, byte B) p) =>
        Math.Abs(p.R - Paper.R) <= 4 && Math.Abs(p.G - Paper.G) <= 4 && Math.Abs(p.B - Paper.B) <= 4;

    /// <summary>Runs a tool against the display; its output, or null when it failed.</summary>
    private static string? Tool(string display, string name, params string[] args)
    {
        var start = new ProcessStartInfo(name) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.Environment["DISPLAY"] = display;
        foreach (var a in args) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        string text = process.StandardOutput.ReadToEnd();
        process.StandardError.ReadToEnd();
        process.WaitForExit();
        return process.ExitCode == 0 && text.Trim().Length > 0 ? text.Trim() : process.ExitCode == 0 ? "" : null;
    }
}
