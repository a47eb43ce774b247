/*
 * Starts the real program twice on one data folder and reads back the window rectangle it saved
 * each time. The first run begins with no saved window; before the second, the test overwrites the
 * settings with a rectangle far off the screen. The runs share nothing but that folder, so their
 * order matters.
 */
using System.Text.Json;
using Tambrix.Desktop.Window;
using Tambrix.Platform.Settings;
using Tambrix.Tests.Fixtures;
using Tambrix.Tests.Platform;
using Xunit.Abstractions;

namespace Tambrix.Desktop.Tests;

/// <summary>The real window on the private Xvfb (1280 × 1024, no window manager): where it opens and what it remembers.</summary>
public sealed class WindowMemoryTests(ITestOutputHelper output)
{
    /// <summary>
    /// Must match the screen size that DesktopProcess gives Xvfb, since the bounds are checked
    /// against it.
    /// </summary>
    private const int ScreenWidth = 1280, ScreenHeight = 1024;

    [Fact]
    public void The_first_window_fits_the_screen_and_a_saved_one_off_every_monitor_comes_back_onto_it()
    {
        if (!DesktopProcess.HasXvfb)
        {
            Assert.True(Environment.GetEnvironmentVariable("TAMBRIX_REQUIRE_DISPLAY") != "1",
                "TAMBRIX_REQUIRE_DISPLAY=1 but Xvfb is not installed: install Xvfb (apt-get install -y xvfb) to run the window tests.");
            output.WriteLine("Xvfb is not installed: the window checks did not run.");
            return;
        }
        using var folder = new TempFolder();
        // The frame limit makes the program end by itself, and the shared data folder lets the
        // second run find what was saved before it.
        string[] args = ["--no-audio", "--no-intro", "--server", "none", "--data-dir", folder.Path, "--frames", "20"];

        var first = DesktopProcess.Run(args, underXvfb: true);
        Assert.True(first.ExitCode == 0, $"exit {first.ExitCode}: {first.Stderr}");
        using (var summary = JsonDocument.Parse(first.LastLine))
        {
            // The home screen's background is on the screen before the scene is built and drawn.
            var root = summary.RootElement;
            Assert.True(root.GetProperty("firstPictureMs").GetDouble() < root.GetProperty("firstFrameMs").GetDouble(), first.LastLine);
        }
        var opened = Saved(folder.Path);
        Assert.False(opened.Fullscreen);
        var bounds = Assert.NotNull(opened.Bounds);
        // The full 540 x 960 fits: 1024 - 960 leaves 64 rows, enough for the title bar.
        Assert.Equal((540, 960), (bounds.Width, bounds.Height));
        AssertOnScreen(bounds);

        // Left on a monitor that is gone, taller than this screen.
        using (var settings = new JsonFileSettingsStore(folder.Path, new RecordingLog()))
            new SavedWindow(new ScreenRect(4000, -2500, 800, 1400), false).Write(settings);
        // The store above is disposed before this process starts and reads the same settings.
        var second = DesktopProcess.Run(args, underXvfb: true);
        Assert.True(second.ExitCode == 0, $"exit {second.ExitCode}: {second.Stderr}");
        var restored = Assert.NotNull(Saved(folder.Path).Bounds);
        // 800 fits into 1280 and must be kept; the height of 1400 cannot fit, so only the bounds
        // check covers it.
        Assert.Equal(800, restored.Width);
        AssertOnScreen(restored);
    }

    private static SavedWindow Saved(string folder)
    {
        // A new store on each call reads what the program left on disk, not values held from an
        // earlier read.
        using var settings = new JsonFileSettingsStore(folder, new RecordingLog());
        return SavedWindow.Read(settings);
    }

    /// <summary>
    /// The top limit is TitleBar rather than 0, because the rectangle leaves out the title bar
    /// drawn above it.
    /// </summary>
    private static void AssertOnScreen(ScreenRect r) =>
        Assert.True(r.X >= 0 && r.Y >= WindowPlacement.TitleBar && r.Right <= ScreenWidth && r.Bottom <= ScreenHeight, $"{r} is not wholly on a {ScreenWidth} x {ScreenHeight} screen");
}
