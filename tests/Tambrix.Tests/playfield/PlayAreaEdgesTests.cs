using Tambrix.Engine;
using Tambrix.Playfield;
using Tambrix.Tests.Fixtures;

namespace Tambrix.Tests.Playfield;

/// <summary>A view wider than the play area shows where the dot may not go, in either theme and at any window size.</summary>
public sealed class PlayAreaEdgesTests
{
    private static SceneObject Edges(GameHost game) => game.Scene.Objects.Single(o => o.Name == "PlayAreaEdges");

    private static SpriteRenderer Part(GameHost game, string name) => Edges(game).FindChild(name)!.GetComponent<SpriteRenderer>()!;

    /// <summary>World x of a part's left and right sides.</summary>
    private static (float Left, float Right) Span(GameHost game, string name)
    {
        var part = Part(game, name);
        float x = part.Transform.Position.X;
        float half = part.LocalSize.X * part.Transform.LossyScale.X / 2f;
        return (x - half, x + half);
    }

    [Fact]
    public void The_edges_follow_the_window_and_the_theme()
    {
        var game = new GameHost(width: 540, height: 960);
        game.StartRun();
        Assert.False(Edges(game).ActiveSelf);

        // 16:9 shows 8.89 units across; the dot may go 4 either way.
        game.Host.Resize(1920, 1080);
        game.Step();
        Assert.True(Edges(game).ActiveSelf);
        float viewHalf = game.Scene.MainCamera!.HalfWidth;
        Assert.Equal(-4f, Span(game, "leftEdge").Left + 0.015f, 3);
        Assert.Equal(4f, Span(game, "rightEdge").Right - 0.015f, 3);
        Assert.True(Span(game, "rightVeil").Left <= 4f && Span(game, "rightVeil").Right >= viewHalf);
        Assert.True(Span(game, "leftVeil").Right >= -4f && Span(game, "leftVeil").Left <= -viewHalf);
        Assert.Equal(game.Palette.GetForeground().WithAlpha(SceneData.PlayAreaFrame.LineAlpha), Part(game, "rightEdge").Color);

        game.Palette.darkTheme = !game.Palette.darkTheme;
        game.Step();
        Assert.Equal(game.Palette.GetForeground().WithAlpha(SceneData.PlayAreaFrame.LineAlpha), Part(game, "leftEdge").Color);
        Assert.Equal(game.Palette.GetForeground().WithAlpha(0.07f), Part(game, "leftVeil").Color);

        game.Host.Resize(1080, 1920);
        game.Step();
        Assert.False(Edges(game).ActiveSelf);
    }
}
