using System.Text.Json;
using Tambrix.Desktop.Bench;
using Tambrix.Platform.Settings;
using Tambrix.Tests.Fixtures;
using Tambrix.Tests.Platform;
using Xunit.Abstractions;

namespace Tambrix.Desktop.Tests;

/// <summary>
/// WCAG's three-flashes threshold: the meter on made-up frames, then the game itself, drawn in a
/// real window and read back frame by frame, through a life lost to the autoplayer — its
/// explosion and the lost screen coming up — with reduced motion on, in both themes.
/// </summary>
public sealed class FlashTests(ITestOutputHelper output)
{
    private const double Frame = 1.0 / 60.0;

    /// <summary>A second of 60 frames of 10 × 10 pixels, each pixel's grey level chosen by the frame and the pixel.</summary>
    private static FlashMeter Watch(Func<int, int, byte> grey)
    {
        var meter = new FlashMeter();
        var rgba = new byte[400];
        for (int frame = 0; frame <= 60; frame++)
        {
            for (int p = 0; p < 100; p++)
            {
                byte g = grey(frame, p);
                rgba[4 * p] = rgba[4 * p + 1] = rgba[4 * p + 2] = g;
                rgba[4 * p + 3] = 255;
            }
            meter.Add(frame * Frame, rgba);
        }
        return meter;
    }

    public static TheoryData<string, Func<int, int, byte>, int, int> Sequences() => new()
    {
        // Black and white on every frame: 60 changes, 30 flashes in the second.
        { "the whole screen every frame", (f, _) => f % 2 == 0 ? (byte)0 : (byte)255, 60, 30 },
        // Every tenth frame: six changes, three flashes — at the threshold, not over it.
        { "the whole screen three times a second", (f, _) => f / 10 % 2 == 0 ? (byte)0 : (byte)255, 6, 3 },
        { "a quarter of the screen every frame", (f, p) => p < 25 && f % 2 == 1 ? (byte)255 : (byte)0, 60, 30 },
        { "a fifth of the screen every frame", (f, p) => p < 20 && f % 2 == 1 ? (byte)255 : (byte)0, 0, 0 },
        // Both sides are light (relative luminance 0.8 and more): not a flash.
        { "between two light greys", (f, _) => f % 2 == 0 ? (byte)232 : (byte)255, 0, 0 },
        // A fade from black to white over the second never changes by 0.1 from one frame to the next.
        { "a slow fade", (f, _) => (byte)(f * 255 / 60), 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Sequences))]
    public void The_meter_counts_changes_over_a_quarter_of_the_screen_and_the_flashes_they_make(string sequence, Func<int, int, byte> grey, int changes, int flashes)
    {
        var meter = Watch(grey);
        Assert.True((changes, flashes) == (meter.Changes, meter.MostFlashesInASecond), $"{sequence}: {meter.Changes} changes, {meter.MostFlashesInASecond} flashes");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void With_reduced_motion_a_lost_life_never_changes_a_quarter_of_the_screen_at_once(bool dark)
    {
        if (!DesktopProcess.HasXvfb)
        {
            Assert.True(Environment.GetEnvironmentVariable("TAMBRIX_REQUIRE_DISPLAY") != "1",
                "TAMBRIX_REQUIRE_DISPLAY=1 but Xvfb is not installed: install Xvfb (apt-get install -y xvfb) to run the window tests.");
            output.WriteLine("Xvfb is not installed: the flash check did not run.");
            return;
        }
        using var folder = new TempFolder();
        using (var settings = new JsonFileSettingsStore(folder.Path, new RecordingLog()))
        {
            // The guides are read, so nothing but play, the loss and the lost screen is on screen.
            settings.SetInt("NewsTutorial", 1);
            settings.SetInt("TapTutorial", 1);
            settings.SetInt("TutorialForms", 4);
            settings.SetInt("reducedMotion", 1);
            settings.SetInt("darkTheme", dark ? 1 : 0);
        }
        // With seed 1 the autoplayer loses its first life at 7.7 s; the lost screen is up a second later.
        // On a display of its own: a window of another test could take the focus, and the game holds still without it.
        using var display = PrivateDisplay.StartOwn();
        var run = DesktopProcess.Run(["--bot", "--seed", "1", "--fixed-dt", "0.0166667", "--frames", "600", "--no-audio", "--no-ads", "--server", "none",
            "--measure-flashes", "--data-dir", folder.Path], environment: env => env["DISPLAY"] = display.Display);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Stderr}");
        output.WriteLine(run.LastLine);
        using var summary = JsonDocument.Parse(run.LastLine);
        var root = summary.RootElement;
        Assert.True(root.GetProperty("deaths").EnumerateObject().Any(), "no life was lost");
        var flashes = root.GetProperty("flashes");
        Assert.Equal(0, flashes.GetProperty("changes").GetInt32());
        Assert.InRange(flashes.GetProperty("largestShare").GetDouble(), 0.0, 0.25);
    }
}
