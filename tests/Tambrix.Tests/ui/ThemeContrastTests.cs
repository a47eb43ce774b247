using Tambrix.Engine;
using Tambrix.Tests.Fixtures;
using Tambrix.UI;

namespace Tambrix.Tests.Ui;

/// <summary>
/// Every text of every screen reads against what is drawn behind it, in the light theme, after
/// switching to the dark one and after switching back (WCAG contrast: 4.5:1 for body text, 3:1
/// for large text). The background of a text is the camera's colour with every image drawn
/// before it over the text's centre laid on top, each at its opacity; the text's own opacity is
/// laid over that. Large text is at least 64 canvas units bold or 80 regular — WCAG's 14 pt bold
/// and 18 pt even in a window only 560 pixels tall. As in WCAG, the label of a control that
/// cannot be used at the moment is left out.
/// </summary>
public sealed class ThemeContrastTests
{
    public static TheoryData<int, string> Screens()
    {
        var data = new TheoryData<int, string>();
        foreach (int textSize in SceneData.SettingsPanel.TextSizes)
            foreach (var screen in ScreenScenarios.Names)
                data.Add(textSize, screen);
        return data;
    }

    /// <summary>At every text size: a grown text keeps the need of its designed size, so none passes by growing into large text.</summary>
    [Theory]
    [MemberData(nameof(Screens))]
    public void Every_text_reads_on_its_background_in_both_themes_and_after_switching_back(int textSize, string screen)
    {
        var settings = new MemorySettingsStore();
        settings.SetInt(TextSizeSetting.Key, textSize);
        var game = new GameHost(settings: settings, frameTime: 1f / 60f, houseAdverts: ScreenScenarios.UsesHouseAdverts(screen));
        game.Step();
        ScreenScenarios.Show(game, screen);
        // Let the title's first fade-in finish.
        game.StepSeconds(0.7);
        var server = game.Controller.GetComponent<ThemeServer>()!;
        var problems = new List<string>();
        int light = Check(game, "light", problems);
        server.ChangeTheme(true);
        int dark = Check(game, "dark", problems);
        server.ChangeTheme(false);
        Check(game, "light again", problems);
        Assert.True(problems.Count == 0, string.Join("\n", problems));
        Assert.True(light > 0 && light == dark, $"{light} texts in the light theme, {dark} in the dark one");
    }

    [Fact]
    public void The_score_inside_every_ring_colour_reads_in_both_themes_and_the_themes_really_differ()
    {
        var game = new GameHost();
        game.Step();
        var palette = game.Palette;
        var server = game.Controller.GetComponent<ThemeServer>()!;
        foreach (bool dark in new[] { false, true })
        {
            server.ChangeTheme(dark);
            foreach (var ring in palette.activeCirclesColor)
                Assert.True(Contrast(palette.GetBackground(), ring) >= 3.0, $"score on {ring} in the {(dark ? "dark" : "light")} theme: {Contrast(palette.GetBackground(), ring):F2}");
            Assert.True(Contrast(palette.GetForeground(), palette.GetBackground()) >= 12.0);
        }
        // Dark means dark: the dark background is near black, the light one near white.
        Assert.True(Luminance(palette.backgroundDark) < 0.01 && Luminance(palette.background) > 0.8);
    }

    /// <summary>Checks every shown text below the canvas; answers how many there were.</summary>
    private static int Check(GameHost game, string theme, List<string> problems)
    {
        var backdrop = game.Scene.MainCamera!.BackgroundColor;
        var drawn = new List<(Graphic graphic, PixelRect rect, Color color)>();
        int texts = 0;
        Walk(game.Scene.Find("Canvas")!);
        return texts;

        void Walk(SceneObject o)
        {
            if (!o.ActiveSelf) return;
            foreach (var c in o.Components)
            {
                if (!c.Enabled) continue;
                if (c is Image or RawImage)
                {
                    var g = (Graphic)c;
                    drawn.Add((g, g.RectTransform.WorldRect, g.Color * g.Tint));
                }
                else if (c is Text { Content.Length: > 0 } text && text.Content.Trim().Length > 0 && text.Color.A > 0f && !OnLockedControl(o))
                {
                    texts++;
                    var r = text.RectTransform.WorldRect;
                    float x = r.X + r.Width / 2f, y = r.Y + r.Height / 2f;
                    var back = backdrop;
                    foreach (var (graphic, rect, color) in drawn)
                        if (Covers(graphic, rect, x, y)) back = Over(color, back);
                    var ink = Over(text.Color, back);
                    double ratio = Contrast(ink, back);
                    bool large = text.Bold ? text.FontSize >= 64 : text.FontSize >= 80;
                    double needed = large ? 3.0 : 4.5;
                    if (ratio < needed) problems.Add($"{theme}: {Path(o)} \"{text.Content}\" {ratio:F2}:1, needs {needed}:1");
                }
            }
            foreach (var child in o.Children) Walk(child);
        }
    }

    /// <summary>WCAG asks nothing of the text of a control that cannot be used (a locked button's label).</summary>
    private static bool OnLockedControl(SceneObject o)
    {
        for (var p = o; p is not null; p = p.Parent)
            if (p.GetComponent<Selectable>() is { Interactable: false }) return true;
        return false;
    }

    /// <summary>Whether the image paints the point: a disc only inside its ellipse, a ring only on its band.</summary>
    private static bool Covers(Graphic graphic, PixelRect rect, float x, float y)
    {
        if (!rect.Contains(x, y)) return false;
        if (graphic is not Image { Shape: ImageShape.Disc or ImageShape.Ring } image) return true;
        float rx = rect.Width / 2f, ry = rect.Height / 2f;
        float dx = (x - rect.X - rx) / rx, dy = (y - rect.Y - ry) / ry;
        float d = MathF.Sqrt(dx * dx + dy * dy);
        if (image.Shape == ImageShape.Disc) return d <= 1f;
        float band = image.OutlineWidth * image.RectTransform.WorldScale.X / MathF.Min(rx, ry);
        return d <= 1f && d >= 1f - band;
    }

    private static Color Over(Color top, Color under) => new(
        top.R * top.A + under.R * (1f - top.A),
        top.G * top.A + under.G * (1f - top.A),
        top.B * top.A + under.B * (1f - top.A));

    internal static double Contrast(Color a, Color b)
    {
        double la = Luminance(a), lb = Luminance(b);
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    private static double Luminance(Color c) => 0.2126 * Linear(c.R) + 0.7152 * Linear(c.G) + 0.0722 * Linear(c.B);

    private static double Linear(float channel) => channel <= 0.04045 ? channel / 12.92 : Math.Pow((channel + 0.055) / 1.055, 2.4);

    private static string Path(SceneObject o) => o.Parent is { } p && p.GetComponent<Canvas>() is null ? Path(p) + "/" + o.Name : o.Name;
}
