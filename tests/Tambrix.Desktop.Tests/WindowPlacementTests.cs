using Tambrix.Desktop.Window;
using Tambrix.Tests.Fixtures;

namespace Tambrix.Desktop.Tests;

public sealed class WindowPlacementTests
{
    public static TheoryData<ScreenRect, float, ScreenRect> FirstWindows => new()
    {
        // Room to spare: the full size, centred below the title bar's allowance.
        { new ScreenRect(0, 0, 1920, 1080), 1f, new ScreenRect(690, 80, 540, 960) },
        // A laptop screen: as tall as fits, the title bar still on screen.
        { new ScreenRect(0, 0, 1366, 768), 1f, new ScreenRect(478, 40, 409, 728) },
        // A task bar at the bottom and a second monitor to the right of the first.
        { new ScreenRect(1920, 0, 1280, 984), 1f, new ScreenRect(2294, 40, 531, 944) },
        // HiDPI counted in pixels: twice the pixels, the same size to the eye.
        { new ScreenRect(0, 0, 3840, 2160), 2f, new ScreenRect(1380, 160, 1080, 1920) },
        // A landscape strip narrower than 9:16 of its height allows: the width decides.
        { new ScreenRect(0, 0, 400, 1200), 1f, new ScreenRect(0, 264, 399, 711) },
        // Smaller than the game lays out: the smallest window, not a vanishing one, its title bar on screen.
        { new ScreenRect(0, 0, 200, 200), 1f, new ScreenRect(0, 40, 360, 640) },
    };

    [Theory]
    [MemberData(nameof(FirstWindows))]
    public void The_first_window_is_the_largest_portrait_one_that_fits(ScreenRect workArea, float scale, ScreenRect expected)
    {
        var fit = WindowPlacement.FirstFit(workArea, scale);
        Assert.Equal(expected, fit);
        Assert.InRange(fit.Width * 16f / fit.Height, 8.95f, 9.05f);
    }

    private static readonly ScreenRect Laptop = new(0, 0, 1366, 768);
    private static readonly ScreenRect Right = new(1366, 0, 1920, 1080);

    public static TheoryData<ScreenRect, ScreenRect> Restores => new()
    {
        // Left where it fits: unchanged.
        { new ScreenRect(100, 60, 500, 700), new ScreenRect(100, 60, 500, 700) },
        // On the second monitor: stays there.
        { new ScreenRect(1500, 100, 540, 960), new ScreenRect(1500, 100, 540, 960) },
        // Saved on a taller monitor that is gone: shrunk to the laptop and moved up onto it.
        { new ScreenRect(200, 300, 540, 960), new ScreenRect(200, 40, 540, 728) },
        // Hanging over the right edge of the second monitor: pulled back in.
        { new ScreenRect(3200, 50, 540, 900), new ScreenRect(2746, 50, 540, 900) },
        // Far off every monitor (a third monitor unplugged): onto the first.
        { new ScreenRect(-4000, -3000, 400, 700), new ScreenRect(0, 40, 400, 700) },
        // A size below the smallest the game lays out.
        { new ScreenRect(10, 50, 20, 30), new ScreenRect(10, 50, 360, 640) },
    };

    [Theory]
    [MemberData(nameof(Restores))]
    public void A_saved_window_comes_back_wholly_on_a_monitor_present(ScreenRect saved, ScreenRect expected)
    {
        Assert.Equal(expected, WindowPlacement.Restore(saved, [Laptop, Right], 1f));
    }

    [Fact]
    public void The_settings_keep_the_windowed_rectangle_and_the_fullscreen_state()
    {
        var settings = new MemorySettingsStore();
        Assert.Equal(new SavedWindow(null, false), SavedWindow.Read(settings));

        new SavedWindow(new ScreenRect(-1200, 35, 500, 880), true).Write(settings);
        Assert.Equal(new SavedWindow(new ScreenRect(-1200, 35, 500, 880), true), SavedWindow.Read(settings));
        Assert.Equal(1, settings.GetInt("fullscreen"));

        // The settings panel's switch alone, or a nonsense size, still gives the fullscreen state.
        settings.SetInt("windowWidth", 0);
        settings.SetInt("fullscreen", 0);
        Assert.Equal(new SavedWindow(null, false), SavedWindow.Read(settings));
    }
}
