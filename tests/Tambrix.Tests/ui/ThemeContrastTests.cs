using Tambrix.Engine;
using Tambrix.Tests.Fixtures;
using Tambrix.UI;

namespace Tambrix.Tests.Ui;

/// <summary>
/// Every text and every control of every screen stands off what is drawn behind it, in the light
/// theme, after switching to the dark one and after switching back (WCAG contrast: 4.5:1 for body
/// text, 3:1 for large text and for a control's graphics, see <see cref="Check"/>). The background of a text is the camera's colour with every image drawn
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

    /// <summary>The play area's edge lines in a wide window stand off the playfield inside them and the veil beyond them, in both themes.</summary>
    [Fact]
    public void The_play_areas_edges_stand_off_both_sides_in_both_themes()
    {
        var game = new GameHost(width: 1920, height: 1080);
        game.Step();
        game.StartRun();
        game.Step(5);
        var edges = game.Scene.MainCamera!.Owner.GetComponentInChildren<Tambrix.Playfield.PlayAreaEdges>()!;
        Assert.True(edges.Owner.ActiveSelf, "a wide window shows the play area's edges");
        var server = game.Controller.GetComponent<ThemeServer>()!;
        foreach (bool dark in new[] { false, true })
        {
            server.ChangeTheme(dark);
            game.Step();
            var page = game.Scene.MainCamera!.BackgroundColor;
            var veil = Over(edges.leftVeil.Color, page);
            foreach (var line in new[] { edges.leftLine, edges.rightLine })
            {
                var edge = Over(line.Color, page);
                Assert.True(Contrast(edge, page) >= 3.0 && Contrast(edge, veil) >= 3.0,
                    $"{(dark ? "dark" : "light")}: edge {Contrast(edge, page):F2}:1 against the playfield, {Contrast(edge, veil):F2}:1 against the veil");
            }
        }
    }

    /// <summary>
    /// Checks every shown text and control on every canvas, in drawing order; answers how many
    /// texts there were. A control's graphics (WCAG 1.4.11) need 3:1 against what is drawn behind
    /// them: a check box's or a text field's edge, a slider's track, filled part and knob, the
    /// filled part of a progress bar or ring, a button's face unless a label names the button (as
    /// WCAG lets a text button be known by its text), and the focus ring against what lies just
    /// outside each control it can land on.
    /// </summary>
    private static int Check(GameHost game, string theme, List<string> problems)
    {
        var backdrop = game.Scene.MainCamera!.BackgroundColor;
        var drawn = new List<(Graphic graphic, PixelRect rect, Color color)>();
        var graphics = new List<(string what, Graphic graphic, float x, float y)>();
        var rings = new List<(string what, float x, float y)>();
        int texts = 0;
        foreach (var canvas in Canvas.InDrawOrder(game.Scene).ToList()) Walk(canvas.Owner);
        foreach (var (what, graphic, x, y) in graphics)
        {
            int at = drawn.FindIndex(d => d.graphic == graphic);
            // A slider at zero has no filled part to see.
            if (at < 0 || !Covers(graphic, drawn[at].rect, x, y)) continue;
            var behind = Behind(at, x, y);
            double ratio = Contrast(Over(drawn[at].color, behind), behind);
            if (ratio < 3.0) problems.Add($"{theme}: {what} {ratio:F2}:1 against what is behind it, needs 3:1");
        }
        foreach (var (what, x, y) in rings)
        {
            // The ring is seen against the band inside it or against what lies outside it.
            var ring = game.Scene.FocusRingColor;
            var behind = Behind(drawn.Count, x, y);
            double ratio = Math.Max(Contrast(ring, game.Scene.FocusRingHaloColor), Contrast(Over(ring, behind), behind));
            if (ratio < 3.0) problems.Add($"{theme}: the focus ring round {what} {ratio:F2}:1, needs 3:1");
        }
        return texts;

        Color Behind(int count, float x, float y)
        {
            var back = backdrop;
            for (int i = 0; i < count; i++)
                if (Covers(drawn[i].graphic, drawn[i].rect, x, y)) back = Over(drawn[i].color, back);
            return back;
        }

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
                    if (g is Image { Fill: ImageFill.Horizontal or ImageFill.Radial, FillAmount: > 0f } progress && (progress.Fill == ImageFill.Horizontal || progress.Shape == ImageShape.Ring)) graphics.Add(($"{Path(o)} (filled part)", g, FillStart(progress).x, FillStart(progress).y));
                }
                else if (c is Text { Content.Length: > 0 } text && text.Content.Trim().Length > 0 && text.Color.A > 0f && !OnLockedControl(o))
                {
                    texts++;
                    var r = text.RectTransform.WorldRect;
                    float x = r.X + r.Width / 2f, y = r.Y + r.Height / 2f;
                    var back = Behind(drawn.Count, x, y);
                    var ink = Over(text.Color, back);
                    double ratio = Contrast(ink, back);
                    bool large = text.Bold ? text.FontSize >= 64 : text.FontSize >= 80;
                    double needed = large ? 3.0 : 4.5;
                    if (ratio < needed) problems.Add($"{theme}: {Path(o)} \"{text.Content}\" {ratio:F2}:1, needs {needed}:1");
                }
                else if (c is Selectable { Interactable: true } control) Control(o, control);
            }
            foreach (var child in o.Children) Walk(child);
        }

        void Control(SceneObject o, Selectable control)
        {
            var r = control.RectTransform.WorldRect;
            float mid = r.Y + r.Height / 2f, inside = MathF.Max(1f, r.Width * 0.01f);
            if (control.Focusable && control.IsFrontmost())
            {
                float scale = control.RectTransform.WorldScale.X;
                rings.Add((Path(o), r.X - MathF.Max(2f, 6f * scale) - MathF.Max(3f, 8f * scale) / 2f, mid));
            }
            switch (control)
            {
                case Toggle or InputField when o.GetComponent<Image>() is { } edge:
                    graphics.Add(($"{Path(o)} (edge)", edge, r.X + inside, mid));
                    break;
                case Slider { FillRect: { } fill, TargetGraphic: { } knob }:
                    var track = fill.Owner.Parent!.GetComponent<Image>()!;
                    var t = track.RectTransform.WorldRect;
                    graphics.Add(($"{Path(o)} (track)", track, t.X + t.Width - t.Height, t.Y + t.Height / 2f));
                    graphics.Add(($"{Path(o)} (filled part)", fill.Owner.GetComponent<Image>()!, t.X + t.Height, t.Y + t.Height / 2f));
                    var k = knob.RectTransform.WorldRect;
                    graphics.Add(($"{Path(o)} (knob)", knob, k.X + k.Width / 2f, k.Y + k.Height - inside));
                    break;
                case Button when o.GetComponent<Image>() is { } face && !Labelled(o):
                    graphics.Add(($"{Path(o)} (face)", face, r.X + inside, mid));
                    break;
            }
        }
    }

    /// <summary>A point just inside the part a progress bar or ring fills first: the bar's left end, the ring's top.</summary>
    private static (float x, float y) FillStart(Image image)
    {
        var r = image.RectTransform.WorldRect;
        if (image.Fill == ImageFill.Horizontal) return (r.X + MathF.Min(r.Height, r.Width * image.FillAmount) / 2f, r.Y + r.Height / 2f);
        float band = image.OutlineWidth * image.RectTransform.WorldScale.X;
        return (r.X + r.Width / 2f + 1f, r.Y + r.Height - band / 2f);
    }

    /// <summary>Some text below the control names it.</summary>
    private static bool Labelled(SceneObject o) =>
        o.GetComponent<Text>() is { Content: var content } && content.Trim().Length > 0 || o.Children.Any(c => c.ActiveSelf && Labelled(c));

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
