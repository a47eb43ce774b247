using Tambrix.Engine;
using Tambrix.Tests.Fixtures;
using Tambrix.UI;
using static Tambrix.Tests.Ui.ScreenDriver;

namespace Tambrix.Tests.Ui;

/// <summary>
/// Every screen fits the window and nothing on it overlaps, in the 9:16 window, a square one, a
/// narrow one and the smallest the window allows, and in the 9:16 window at each text size: each
/// shown text, image and control lies inside the screen and clear of every other one that is not
/// its own part (a button's label, an icon in a row); every text, laid out with the game's own
/// font as the painter lays it, fits its box (no line or broken word past its edges); no text is
/// designed smaller than 12 pixels. Full-screen veils are left out.
/// <para>At a larger text size every text under WCAG's large-text size grows by at least half
/// of what was asked (125 %: × 1.125, 150 %: × 1.25; most grow in full), apart from those in
/// <see cref="HeldBack"/>.</para>
/// </summary>
public sealed class LayoutTests
{
    public static TheoryData<int, int, int, string> Screens()
    {
        var data = new TheoryData<int, int, int, string>();
        foreach (var (w, h) in new[] { (540, 960), (1080, 1080), (360, 960), (MinimumWidth, MinimumHeight) })
            foreach (var screen in ScreenScenarios.Names)
                data.Add(w, h, 100, screen);
        foreach (int textSize in new[] { 125, 150 })
            foreach (var screen in ScreenScenarios.Names)
                data.Add(540, 960, textSize, screen);
        return data;
    }

    /// <summary>
    /// Texts that share a row of fixed width with others, so they keep their box and best fit
    /// holds them near their designed size: the home menu's "Ranking" (four buttons across the
    /// screen), the Continue button's caption and price and the rewarded buttons' amounts beside their
    /// captions, and the ranking's own line and a row's place and score (a line of five
    /// columns).
    /// </summary>
    private static readonly string[] HeldBack =
    [
        "homeUI/menu/leaderboardButton/label",
        "/saveMe/", "/rewardButton/reward", "/superRewardButton/reward",
        "leaderboardFrame/userInfo/", "/row/place", "/row/score",
    ];

    private const int MinimumWidth = SceneData.Screens.SmallestWindowWidth, MinimumHeight = SceneData.Screens.SmallestWindowHeight;

    [Theory]
    [MemberData(nameof(Screens))]
    public void Nothing_overlaps_and_everything_fits(int width, int height, int textSize, string screen)
    {
        var settings = new MemorySettingsStore();
        settings.SetInt(TextSizeSetting.Key, textSize);
        var game = new GameHost(settings: settings, width: width, height: height, frameTime: 1f / 60f, houseAdverts: ScreenScenarios.UsesHouseAdverts(screen));
        game.Step();
        var roots = ScreenScenarios.Show(game, screen);
        var elements = roots.SelectMany(Elements).ToList();
        Assert.NotEmpty(elements);
        var problems = new List<string>();
        foreach (var (o, r) in elements)
        {
            if (r.X < -0.5f || r.Y < -0.5f || r.XMax > width + 0.5f || r.YMax > height + 0.5f) problems.Add($"{Path(o)} leaves the screen: {r}");
            if (o.GetComponent<Text>() is not { } text || text.Content.Trim().Length == 0) continue;
            var (drawn, overflows) = ShippedFont.Lay(text);
            if (overflows) problems.Add($"{Path(o)} \"{text.Content}\" does not fit its box at {drawn:0.#} px");
            if (text.FontSize * text.RectTransform.WorldScale.Y < 11.95f) problems.Add($"{Path(o)} is drawn {text.FontSize * text.RectTransform.WorldScale.Y:0.#} px high");
            if (textSize > 100 && !IsLarge(text) && !HeldBack.Any(Path(o).Contains))
            {
                float designed = AtDesignedSize(game, text);
                float wanted = designed * (1f + (textSize - 100) / 200f);
                if (drawn < wanted - 0.5f) problems.Add($"{Path(o)} \"{text.Content}\" grows only from {designed:0.#} to {drawn:0.#} px at {textSize} %");
            }
        }
        for (int i = 0; i < elements.Count; i++)
            for (int k = i + 1; k < elements.Count; k++)
            {
                var (a, ra) = elements[i];
                var (b, rb) = elements[k];
                if (IsWithin(a, b) || IsWithin(b, a)) continue;
                float dx = MathF.Min(ra.XMax, rb.XMax) - MathF.Max(ra.X, rb.X);
                float dy = MathF.Min(ra.YMax, rb.YMax) - MathF.Max(ra.Y, rb.Y);
                if (dx > 0.5f && dy > 0.5f) problems.Add($"{Path(a)} overlaps {Path(b)}");
            }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1080)]
    [InlineData(360, 960)]
    [InlineData(MinimumWidth, MinimumHeight)]
    public void The_pause_button_sits_in_the_top_twelfth_and_play_in_the_starting_ring(int width, int height)
    {
        var game = new GameHost(width: width, height: height, frameTime: 1f / 60f);
        game.Step();
        var camera = game.Scene.MainCamera!;
        var ring = game.StartCircle.Transform.Position;
        float ringY = height / 2f + (ring.Y - camera.Transform.Position.Y) * camera.PixelsPerUnit;
        float ringX = width / 2f + (ring.X - camera.Transform.Position.X) * camera.PixelsPerUnit;
        var play = RectOf(game, "playButton");
        Assert.Equal(ringX, play.X + play.Width / 2f, 1);
        Assert.Equal(ringY, play.Y + play.Height / 2f, 1);

        Click(game, "playButton");
        var pause = RectOf(game, "pauseButton");
        Assert.True(pause.Y >= 0.92f * height, $"pause button at {pause}");
    }

    /// <summary>WCAG's large text: 14 pt bold or 18 pt, which the game's texts of 64 units bold or 80 regular are even in the smallest window.</summary>
    private static bool IsLarge(Text text) => text.Bold ? text.FontSize >= 64 : text.FontSize >= 80;

    /// <summary>The size the text is drawn at with the designed text size.</summary>
    private static float AtDesignedSize(GameHost game, Text text)
    {
        var canvas = text.RectTransform.Canvas!;
        float chosen = canvas.TextScale;
        canvas.TextScale = 1f;
        float designed = ShippedFont.Lay(text).Size;
        canvas.TextScale = chosen;
        return designed;
    }

    private static PixelRect RectOf(GameHost game, string path) => Element(game, path).GetComponent<RectTransform>()!.WorldRect;

    /// <summary>Shown objects below the root that draw or take presses, with their rectangles on screen.</summary>
    private static IEnumerable<(SceneObject, PixelRect)> Elements(SceneObject root)
    {
        var screen = root.Scene.Screen;
        float screenArea = screen.Width * screen.Height;
        var stack = new Stack<SceneObject>([root]);
        while (stack.Count > 0)
        {
            var o = stack.Pop();
            if (!o.ActiveInHierarchy) continue;
            foreach (var child in o.Children) stack.Push(child);
            if (o.GetComponent<Graphic>() is null && o.GetComponent<Selectable>() is null) continue;
            // What a mask cuts off is neither drawn nor pressed: only the part inside counts.
            if (Clipped(o, o.GetComponent<RectTransform>()!.WorldRect) is not { } r) continue;
            if (r.Width * r.Height >= 0.9f * screenArea || r.Width <= 0f || r.Height <= 0f) continue;
            yield return (o, r);
        }
    }

    private static PixelRect? Clipped(SceneObject o, PixelRect r)
    {
        for (var p = o.Parent; p is not null; p = p.Parent)
        {
            if (p.GetComponent<RectMask>() is not { Enabled: true } mask) continue;
            var m = mask.RectTransform.WorldRect;
            float x0 = MathF.Max(r.X, m.X), y0 = MathF.Max(r.Y, m.Y), x1 = MathF.Min(r.XMax, m.XMax), y1 = MathF.Min(r.YMax, m.YMax);
            if (x1 - x0 <= 0.5f || y1 - y0 <= 0.5f) return null;
            r = new PixelRect(x0, y0, x1 - x0, y1 - y0);
        }
        return r;
    }

    private static bool IsWithin(SceneObject inner, SceneObject outer)
    {
        for (var p = inner.Parent; p is not null; p = p.Parent)
            if (p == outer) return true;
        return false;
    }

    private static string Path(SceneObject o) => o.Parent is { } p && p.GetComponent<Canvas>() is null ? Path(p) + "/" + o.Name : o.Name;
}
