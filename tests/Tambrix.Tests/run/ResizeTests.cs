using System.Numerics;
using Tambrix.Playfield;
using Tambrix.Run;
using Tambrix.Tests.Fixtures;

namespace Tambrix.Tests.Run;

/// <summary>A window resized in the middle of a run (F11, a dragged edge) moves the tap zone and the play area with it.</summary>
public sealed class ResizeTests
{
    private sealed class Counter : InputController.InputListener
    {
        public int Taps { get; private set; }

        public void InputEvent() => Taps++;
    }

    [Fact]
    public void Resizing_mid_run_portrait_to_landscape_and_back_moves_the_tap_zone_and_the_play_area()
    {
        var game = new GameHost(width: 540, height: 960);
        game.Step();
        var counter = new Counter();
        game.Controller.GetComponent<InputController>()!.AddListener(counter);
        game.StartRun();
        var spawner = game.Controller.GetComponent<ObjectSpawningAI>()!;

        // Width, height; the play area's half-width (the view's, capped at 4), the spawn band's (capped at 1.85).
        (int W, int H, float Half, float Band)[] sizes = [(1920, 1080, 4f, 1.85f), (1080, 1920, 2.8125f, 1.5125f), (1920, 1200, 4f, 1.85f), (540, 960, 2.8125f, 1.5125f)];
        foreach (var (w, h, half, band) in sizes)
        {
            game.Host.Resize(w, h);
            game.Step();
            Assert.Equal(half, game.Player.PlayAreaHalfSize.X, 4);
            Assert.Equal(5f, game.Player.PlayAreaHalfSize.Y, 4);
            Assert.Equal(band, spawner.SpawnHalfWidth, 4);
            var bar = game.NextRing().GetComponentInChildren<HorizontalObstacle>(includeInactive: true)!;
            if (!bar.Owner.ActiveSelf) game.NextRing().GetComponent<CircleObstacleActivator>()!.EnableHorizontalObstacle();
            Assert.Equal(half - 0.6f, bar.RightBound, 4);

            // The top 8 % of the new height is not a tap; just below it is.
            int before = counter.Taps;
            game.Host.Press(w * 0.75f, h * 0.95f);
            game.Step();
            Assert.Equal(before, counter.Taps);
            game.Host.Press(w * 0.75f, h * 0.9f);
            game.Step();
            Assert.Equal(before + 1, counter.Taps);

            // The flying dot lands on the next ring, and the run goes on at the next size.
            var next = game.NextRing().Transform.Position;
            game.Player.Transform.Position = new Vector3(next.X, next.Y - 1f, next.Z - 0.1f);
            game.Step();
            Assert.True(game.GameStatus.IsPlaying());
        }
    }

    [Fact]
    public void A_bar_left_outside_a_narrowed_view_comes_back_to_its_edge()
    {
        var game = new GameHost(width: 1920, height: 1080);
        game.StartRun();
        var ring = game.NextRing();
        ring.GetComponent<CircleObstacleActivator>()!.EnableHorizontalObstacle();
        var bar = ring.GetComponentInChildren<HorizontalObstacle>()!;
        bar.Transform.Position = bar.Transform.Position with { X = 3.3f };

        game.Host.Resize(540, 960);
        game.Step();
        // 2.8125 half-width in portrait, less half the bar.
        Assert.InRange(bar.Transform.Position.X, -2.2126f, 2.2126f);
    }
}
