/*
 * Takes one screenshot for each name in ScreenScenarios.Names at the requested size, theme and
 * text size. Main checks the arguments, opens a single window and renderer, and confirms the
 * window really has the requested size. It then builds a new GameHost per screen, brings it to
 * that screen and saves the frame. Exit code 2 means bad arguments, 1 an unusable window, 0 that
 * the loop ran to its end.
 */
using Raylib_cs;
using Tambrix.Desktop.Drawing;
using Tambrix.Desktop.Window;
using Tambrix.Tests.Fixtures;
using Tambrix.Tests.Ui;
using Tambrix.UI;

namespace Tambrix.ScreenTour;

/// <summary>
/// Writes OUT_DIR/WIDTHxHEIGHT-SCREEN.png for every screen of the layout scenarios, in the light
/// theme, or with "dark" OUT_DIR/WIDTHxHEIGHT-dark-SCREEN.png in the dark one; with a text size
/// (125 or 150) the name ends in -PERCENT.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        // Skip gives an empty list when there are fewer than three arguments, so this may run
        // before the length check. Remove takes out one "dark" only: "out 1280 720 dark 125"
        // leaves "125" as the text size, while a second "dark" stays behind, fails to parse and
        // ends in the usage message.
        var extra = args.Skip(3).ToList();
        bool dark = extra.Remove("dark");
        int textSize = 100;
        if (args.Length < 3 || !int.TryParse(args[1], out int width) || !int.TryParse(args[2], out int height) || width < 100 || height < 100
            || extra.Count > 1 || (extra.Count == 1 && (!int.TryParse(extra[0], out textSize) || !SceneData.SettingsPanel.TextSizes.Contains(textSize))))
        {
            Console.Error.WriteLine("usage: Tambrix.ScreenTour OUT_DIR WIDTH HEIGHT [dark] [100|125|150]");
            return 2;
        }
        Directory.CreateDirectory(args[0]);
        using var window = GameWindow.Open(vsync: false);
        if (window is null)
        {
            Console.Error.WriteLine("no window: run under xvfb-run on a machine without a display");
            return 1;
        }
        window.Show();
        Raylib.SetWindowSize(width, height);
        var log = new RecordingLog();
        using var renderer = new RaylibRenderer(log);
        // Let the window take its new size before the first picture.
        for (int i = 0; i < 3; i++)
        {
            Raylib.BeginDrawing();
            Raylib.EndDrawing();
        }
        // The display may not grant the requested size, and the file names carry that size, so a
        // mismatch stops the run before any picture is written.
        if (Raylib.GetScreenWidth() != width || Raylib.GetScreenHeight() != height)
        {
            Console.Error.WriteLine($"the window is {Raylib.GetScreenWidth()} x {Raylib.GetScreenHeight()}, not {width} x {height}: give the display more room");
            return 1;
        }
        foreach (var screen in ScreenScenarios.Names)
        {
            // New settings and a new game for each screen keep one scenario's state out of the
            // next picture; the window and renderer are shared.
            var settings = new MemorySettingsStore();
            if (dark) settings.SetInt(ThemeServer.darkThemeName, 1);
            settings.SetInt(TextSizeSetting.Key, textSize);
            var game = new GameHost(settings: settings, width: width, height: height, frameTime: 1f / 60f, renderer: renderer, houseAdverts: ScreenScenarios.UsesHouseAdverts(screen));
            game.Step();
            ScreenScenarios.Show(game, screen);
            string path = Path.Combine(args[0], $"{width}x{height}-{(dark ? "dark-" : "")}{screen}{(textSize == 100 ? "" : $"-{textSize}")}.png");
            renderer.RequestScreenshot(path);
            game.Step();
            Console.WriteLine(path);
        }
        foreach (var line in log.Lines) Console.Error.WriteLine(line);
        return 0;
    }
}
