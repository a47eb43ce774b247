using Tambrix.Engine;
using Tambrix.Tests.Fixtures;
using static Tambrix.Tests.Ui.ScreenDriver;

namespace Tambrix.Tests.Ui;

/// <summary>
/// Every screen fits the window and nothing on it overlaps, in the 9:16 window, a square one, a
/// narrow one and the smallest the window allows: each shown text, image and control lies inside
/// the screen and clear of every other one that is not its own part (a button's label, an icon in
/// a row), and no text is drawn smaller than 12 pixels. Full-screen veils are left out.
/// </summary>
public sealed class LayoutTests
{
    public static TheoryData<int, int, string> Screens()
    {
        var data = new TheoryData<int, int, string>();
        foreach (var (w, h) in new[] { (540, 960), (1080, 1080), (360, 960), (MinimumWidth, MinimumHeight) })
            foreach (var screen in ScreenScenarios.Names)
                data.Add(w, h, screen);
        return data;
    }

    private const int MinimumWidth = SceneData.Screens.SmallestWindowWidth, MinimumHeight = SceneData.Screens.SmallestWindowHeight;

    [Theory]
    [MemberData(nameof(Screens))]
    public void NothingOverlapsAndEverythingFits(int width, int height, string screen)
    {
        var game = new GameHost(width: width, height: height, frameTime: 1f / 60f, houseAdverts: ScreenScenarios.UsesHouseAdverts(screen));
        game.Step();
        var roots = ScreenScenarios.Show(game, screen);
        var elements = roots.SelectMany(Elements).ToList();
        Assert.NotEmpty(elements);
        var problems = new List<string>();
        foreach (var (o, r) in elements)
        {
            if (r.X < -0.5f || r.Y < -0.5f || r.XMax > width + 0.5f || r.YMax > height + 0.5f) problems.Add($"{Path(o)} leaves the screen: {r}");
            if (o.GetComponent<Text>() is { } text && text.FontSize * RectTransform.Of(o).WorldScale.Y < 11.95f)
                problems.Add($"{Path(o)} is drawn {text.FontSize * RectTransform.Of(o).WorldScale.Y:0.#} px high");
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
    public void ThePauseButtonSitsInTheTopTwelfthAndPlayInTheStartingRing(int width, int height)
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
