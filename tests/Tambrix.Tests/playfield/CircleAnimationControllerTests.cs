/*
 * Checks the timer on a ring: once the dot lands, a 3-second countdown fills the progress disc,
 * later adds a ticking sound, and ends the life when it is full. Leaving the ring sooner makes the
 * time run back to zero, after which the destroy animation plays and the ring removes itself.
 * OnFirstRing supplies a dot just landed on the first ring after the start, and all but the
 * starting-ring test begin there and then step the clock.
 */
using System.Numerics;
using Tambrix.Engine;
using Tambrix.Playfield;
using Tambrix.Tests.Fixtures;

namespace Tambrix.Tests.Playfield;

public sealed class CircleAnimationControllerTests
{
    /// <summary>
    /// setUp runs before the landing, so a changed setting is in place when the countdown and the
    /// colour change begin.
    /// </summary>
    private static (GameHost game, SceneObject ring) OnFirstRing(Action<CircleAnimationController>? setUp = null)
    {
        var game = new GameHost();
        game.StartRun();
        var ring = game.NextRing();
        setUp?.Invoke(ring.GetComponent<CircleAnimationController>()!);
        game.LandOn(ring, new Vector2(0f, -1f));
        return (game, ring);
    }

    private static AudioSource Ticking(GameHost game) => game.Scene.Find("timeElapsingSound")!.GetComponent<AudioSource>()!;

    /// <summary>
    /// The share is seconds / 3, and the expected volume is twice the part of the share above 0.6:
    /// 2.4 s gives 0.8 and a volume of 0.4, while 2.97 s gives 0.99 and 0.78.
    /// </summary>
    [Theory]
    [InlineData(1.5, 0.5f, false, 0f)]
    [InlineData(2.4, 0.8f, true, 0.4f)]
    [InlineData(2.97, 0.99f, true, 0.78f)]
    public void The_countdown_fills_the_disc_and_ticks_past_60_percent(double seconds, float share, bool ticking, float volume)
    {
        var (game, ring) = OnFirstRing();
        var timer = ring.GetComponent<CircleAnimationController>()!;
        game.StepSeconds(seconds);
        Assert.Equal(share, timer.ElapsedTimePercentage, 2);
        var disc = ring.FindChild("progress")!;
        Assert.True(disc.ActiveSelf);
        // The disc's scale is a diameter, so a full share reaches 2, the width of a ring of radius
        // 1.
        Assert.Equal(2f * share, disc.Transform.LocalScale.X, 2);
        Assert.Equal(ticking, Ticking(game).IsPlaying);
        if (ticking) Assert.Equal(volume, Ticking(game).Volume, 2);
        Assert.True(game.GameStatus.IsPlaying());
    }

    [Fact]
    public void A_full_countdown_ends_the_life_and_silences_the_ticking()
    {
        var (game, _) = OnFirstRing();
        game.StepSeconds(2.99);
        Assert.True(game.GameStatus.IsPlaying());
        game.StepSeconds(0.02);
        Assert.False(game.GameStatus.IsPlaying());
        Assert.Equal(1, game.Stats.Deaths["time elapsed"]);
        // The sound is checked one step after the death, which gives the ring a frame in which to
        // stop it.
        game.Step();
        Assert.False(Ticking(game).IsPlaying);
    }

    [Fact]
    public void A_ring_left_after_2_seconds_runs_back_in_half_a_second_then_destroys_itself_once()
    {
        var (game, ring) = OnFirstRing();
        var timer = ring.GetComponent<CircleAnimationController>()!;
        var animator = ring.GetComponent<Animator>()!;
        game.StepSeconds(2.0);
        game.Tap();
        Assert.True(game.RunUntil(() => game.Player.centerPivot is null, 100));
        Assert.Equal(0f, Ticking(game).Volume);
        Assert.True(timer.IsDestroying());
        double left = game.Scene.Time.Time;
        // A flight goes at the orbit speed, so this slows the dot that has just left; at full
        // speed it would cross the edge and end the life.
        game.Player.rotationPerSecond = 0.01f; // keep the dot in the play area meanwhile

        Assert.True(game.RunUntil(() => animator.CurrentClip?.Name == "destroy", 300));
        // The 2 seconds counted run back four times as fast, in about 0.5 s; the margin of 0.03 s
        // allows for whole frames.
        Assert.InRange(game.Scene.Time.Time - left, 0.47, 0.53);
        Assert.True(timer.ElapsedTimePercentage <= 0f);
        Assert.False(timer.IsDestroying());

        // Starting at −1 lets the first reading pass. From then on the animation time may only
        // stay or grow, so a restart shows up as a drop.
        float last = -1f;
        Assert.True(game.RunUntil(() =>
        {
            if (ring.IsDestroyed) return true;
            Assert.True(animator.CurrentTime >= last, "the destroy animation started again");
            last = animator.CurrentTime;
            return false;
        }, 300));
    }

    [Fact]
    public void The_starting_ring_never_counts_and_goes_the_frame_after_it_is_left()
    {
        var game = new GameHost();
        game.StartRun();
        var start = game.StartCircle;
        var animator = start.GetComponent<Animator>()!;
        game.StepSeconds(5);
        Assert.True(game.GameStatus.IsPlaying());
        Assert.False(start.FindChild("progress")!.ActiveSelf);
        Assert.False(Ticking(game).IsPlaying);

        // The frame whose contact step sees the dot leave runs the ring's step too.
        game.Tap();
        Assert.True(game.RunUntil(() =>
        {
            // Compared at each step, so the destroy clip may start neither before nor after the
            // step in which the dot leaves.
            Assert.Equal(game.Player.centerPivot is null, animator.CurrentClip?.Name == "destroy");
            return game.Player.centerPivot is null;
        }, 100));
    }

    [Fact]
    public void Nothing_counts_while_paused_and_the_ticking_stops()
    {
        var (game, ring) = OnFirstRing();
        var timer = ring.GetComponent<CircleAnimationController>()!;
        // 2.2 of 3 seconds is 73 percent, past the 60 at which the ticking starts, so there is a
        // sound for the pause to stop.
        game.StepSeconds(2.2);
        Assert.True(Ticking(game).IsPlaying);
        game.GameStatus.Pause();
        float elapsed = timer.ElapsedTime;
        game.StepSeconds(5);
        Assert.Equal(elapsed, timer.ElapsedTime);
        Assert.False(Ticking(game).IsPlaying);
    }

    /// <summary>The band of the new colour opens at the landing point (time 0.5) and covers the ring after 0.49 / speed seconds.</summary>
    [Theory]
    [InlineData(1f, 0.98)]
    [InlineData(0.5f, 0.49)]
    public void The_outline_changes_colour_from_the_landing_point_both_ways(float colorChangeTime, double seconds)
    {
        var (game, ring) = OnFirstRing(t => t.colorChangeTime = colorChangeTime);
        var timer = ring.GetComponent<CircleAnimationController>()!;
        var line = ring.GetComponent<LineRenderer>()!;
        var normal = game.Palette.GetNormalCirclesColor();
        var active = game.Palette.GetActiveCirclesColor();
        game.StepSeconds(seconds / 2);
        // Halfway through, the band has opened around the middle of the line but has not reached
        // its ends, which meet opposite the landing point.
        Assert.Equal(active, line.ColorGradient.Evaluate(0.5f));
        Assert.Equal(normal, line.ColorGradient.Evaluate(0f));
        Assert.Equal(normal, line.ColorGradient.Evaluate(1f));

        // The two steps stop 0.02 s before and 0.02 s after the expected end, so the change is
        // pinned to that moment.
        game.StepSeconds(seconds / 2 - 0.02);
        Assert.True(timer.ChangingColor);
        game.StepSeconds(0.04);
        Assert.False(timer.ChangingColor);
        Assert.Equal(active, line.StartColor);
        Assert.Equal(active, line.EndColor);
    }
}
