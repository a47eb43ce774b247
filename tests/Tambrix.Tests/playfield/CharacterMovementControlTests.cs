/*
 * Checks the dot's movement: the orbit around a ring, the straight flight after a tap, landing,
 * the ways a life ends, save-me and pause. The tests start a run on a GameHost and move it on by
 * frames or seconds, since taps and contacts only take effect in a later step. centerPivot tells
 * the phases apart: it holds the ring being orbited and turns null once the dot has left it, which
 * can come some steps after the tap. The tests that save a dot lost in flight wait for that null
 * before they move it out of play.
 */
using System.Numerics;
using Tambrix.Engine;
using Tambrix.Playfield;
using Tambrix.Tests.Fixtures;

namespace Tambrix.Tests.Playfield;

public sealed class CharacterMovementControlTests
{
    private const float TwoPi = 6.2831855f;

    /// <summary>A run whose dot orbits in the given sense: the starting ring's own is −1; landing right of a centre gives +1.</summary>
    private static GameHost Orbiting(int sense)
    {
        var game = new GameHost();
        game.StartRun();
        if (sense == 1) game.LandOn(game.NextRing(), new Vector2(1f, 0f));
        game.Step(5);
        // Checked here so that a landing which gave the wrong sense fails in the setup and not in
        // a later angle.
        Assert.Equal(sense, game.Player.RotationDirection);
        return game;
    }

    [Theory]
    [InlineData(-1, false)]
    [InlineData(1, false)]
    [InlineData(-1, true)]
    [InlineData(1, true)]
    public void A_tap_sends_the_dot_along_the_tangent_at_the_orbit_speed(int sense, bool maxSpeed)
    {
        var game = Orbiting(sense);
        if (maxSpeed) game.Player.SetMaxSpeed();
        float revolutions = maxSpeed ? 2.2f : 2f;
        float dt = game.Host.FixedDeltaTime;

        float before = game.Player.CurrentAngle;
        // One step turns the dot by sense × revolutions × 2π × dt. The plain difference below
        // holds only while the angle does not wrap within this step.
        game.Step();
        float turned = game.Player.CurrentAngle - before;
        Assert.Equal(sense * revolutions * TwoPi * dt, turned, 4);

        // Angle and position are read before the tap, because the flight in the next step starts
        // from them.
        float theta = game.Player.CurrentAngle;
        var p0 = game.Player.Transform.Position;
        game.Tap();
        game.Step();
        var moved = game.Player.Transform.Position - p0;
        // The tangent is the derivative of (cos θ, sin θ), reversed for sense −1: at θ = 0 it is
        // (0, 1, 0) or (0, −1, 0).
        var tangent = new Vector3(-MathF.Sin(theta), MathF.Cos(theta), 0f) * sense;
        // On a ring of radius 1 an arc is as long as its angle, so one step of flight covers the
        // distance one step of orbit did.
        Assert.Equal(revolutions * TwoPi * dt, moved.Length(), 4);
        // Two unit vectors have a dot product of 1 only when they point the same way, so a flight
        // backwards along the tangent fails too.
        Assert.Equal(1f, Vector3.Dot(Vector3.Normalize(moved), tangent), 4);
        Assert.Equal(CharacterMovementControl.MOVING_STRAIGHT_MOTION, game.GameStatus.GetPlayerMotion());
        Assert.Equal(theta, game.Player.CurrentAngle);
    }

    /// <summary>
    /// The edges are measured from the camera, 4 units sideways and 5 up or down, and a dot exactly
    /// on an edge lives: 4.0 passes, 4.0001 dies.
    /// </summary>
    [Theory]
    [InlineData(4.0f, 0f, true)]
    [InlineData(4.0001f, 0f, false)]
    [InlineData(-4.0001f, 0f, false)]
    [InlineData(0f, 5.0f, true)]
    [InlineData(0f, -5.0001f, false)]
    public void A_flying_dot_dies_only_strictly_outside_the_play_area(float dx, float dy, bool alive)
    {
        var game = new GameHost(width: 1920, height: 960);
        Assert.Equal(4f, game.GameStatus.HalfCameraWidth);
        game.StartRun();
        game.Tap();
        game.Step();
        var camera = game.Scene.MainCamera!.Transform.Position;
        game.Player.Transform.Position = new Vector3(camera.X + dx, camera.Y + dy, 0.9f);
        game.Step();
        Assert.Equal(alive, game.GameStatus.IsPlaying());
        // A dot that lives leaves no entry under this key, so the lookup falls back to 0.
        Assert.Equal(alive ? 0 : 1, game.Stats.Deaths.GetValueOrDefault("position_death"));
    }

    /// <summary>Arriving right of the centre orbits with a growing angle; left of it, or straight above or below, with a shrinking one.</summary>
    [Theory]
    [InlineData(1f, 0f, 1)]
    [InlineData(0.6f, -0.8f, 1)]
    [InlineData(-0.6f, -0.8f, -1)]
    [InlineData(0f, -1f, -1)]
    [InlineData(0f, 1f, -1)]
    public void The_orbit_sense_after_landing_follows_the_side_of_arrival(float dx, float dy, int sense)
    {
        var game = new GameHost();
        game.StartRun();
        var ring = game.NextRing();
        game.LandOn(ring, new Vector2(dx, dy));
        Assert.Same(ring, game.Player.centerPivot);
        Assert.Equal(sense, game.Player.RotationDirection);
        // When LandOn returns, the dot has already orbited one step from its point of arrival.
        // From (0, −1) that is −π/2 less one step, which is negative and so is raised by 2π below.
        float expected = MathF.Atan2(dy, dx) + sense * 2f * TwoPi * game.Host.FixedDeltaTime;
        if (expected <= 0f) expected += TwoPi;
        Assert.Equal(expected, game.Player.CurrentAngle, 4);
        // Z is cleared on both sides so that only the distance in the plane counts, which must be
        // the ring's radius of 1.
        Assert.Equal(1f, Vector3.Distance(game.Player.Transform.Position with { Z = 0f }, ring.Transform.Position with { Z = 0f }), 4);
    }

    [Fact]
    public void A_shrinking_angle_wraps_below_zero_back_into_the_turn()
    {
        var game = new GameHost(frameTime: 1f / 60f);
        game.Step();
        game.GameStatus.playButton.OnClick.Invoke();
        game.Step();
        // 0 − 1/60 × 2 × 2π = −0.2094, wrapped by 2π.
        Assert.Equal(6.0737457f, game.Player.CurrentAngle, 5);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(1)]
    public void The_orbit_angle_stays_in_the_half_open_turn(int sense)
    {
        var game = Orbiting(sense);
        for (int i = 0; i < 500; i++)
        {
            game.Step();
            // InRange includes both ends, and float.Epsilon is the smallest positive float, so 0
            // is refused while a full 2π is allowed.
            Assert.InRange(game.Player.CurrentAngle, float.Epsilon, TwoPi);
        }
    }

    [Fact]
    public void Touching_anything_but_a_ring_ends_the_life_with_its_name()
    {
        var game = new GameHost();
        game.StartRun();
        var spike = game.Scene.CreateObject("Spike");
        // The spike sits on the dot itself, so the next step finds the contact although the dot
        // moves on along its orbit.
        spike.Transform.Position = game.Player.Transform.Position;
        spike.AddComponent(new CircleCollider { Radius = 0.3f });
        game.Step();
        Assert.False(game.GameStatus.IsPlaying());
        Assert.False(game.Player.Owner.ActiveSelf);
        // The death is counted under the touched object's name followed by "_death".
        Assert.Equal(1, game.Stats.Deaths["Spike_death"]);
        Assert.NotNull(game.Scene.Find("explosion"));
    }

    [Fact]
    public void Save_me_after_a_death_in_flight_puts_the_dot_on_the_first_standing_ring()
    {
        var game = new GameHost(settings: Drops(100));
        game.StartRun();
        // The list is taken before the death, so that the ring chosen by the save can be compared
        // with the one that stood first at that time.
        var rings = game.Rings().Where(r => r != game.StartCircle).ToList();
        game.Tap();
        Assert.True(game.RunUntil(() => game.Player.centerPivot is null, 100));
        // This is far below the lower edge of the play area, so the next step counts a position
        // death.
        game.Player.Transform.Position = new Vector3(0f, -20f, 0f);
        game.Step();
        Assert.Equal(1, game.Stats.Deaths["position_death"]);

        game.StepSeconds(1.1);
        game.GameStatus.SaveMe();
        game.Step(3);
        Assert.Same(rings[0], game.Player.centerPivot);
        Assert.True(game.GameStatus.PlayerIsOnStartOrRestartCircle);
        Assert.Equal(3, game.Rings().Count);

        // A save-me ring never counts down.
        game.StepSeconds(4);
        // Four seconds outlast the 3-second countdown that ends the life on an ordinary ring.
        Assert.True(game.GameStatus.IsPlaying());
    }

    [Fact]
    public void After_a_save_me_the_ring_the_dot_is_put_on_shows_the_score()
    {
        var game = new GameHost(settings: Drops(100));
        game.StartRun();
        game.LandOnNext();
        game.LandOnNext();
        // Kept from before the death, because the ring the dot is put on must carry this score on.
        uint score = game.GameStatus.GetScore();
        Assert.True(score >= 2);
        game.Tap();
        Assert.True(game.RunUntil(() => game.Player.centerPivot is null, 100));
        game.Player.Transform.Position = new Vector3(0f, -20f, 0f);
        game.Step();
        game.StepSeconds(1.1);
        game.GameStatus.SaveMe();
        game.Step(3);
        var ring = game.Player.centerPivot!.GetComponent<CircleRenderer>()!;
        Assert.Equal(score.ToString(System.Globalization.CultureInfo.InvariantCulture), ring.numberText.Text);
    }

    [Fact]
    public void Save_me_after_time_ran_out_keeps_the_dot_on_its_ring_which_counts_no_more()
    {
        var game = new GameHost(settings: Drops(100));
        game.StartRun();
        game.LandOnNext();
        var ring = game.Player.centerPivot;
        // Just past the 3-second countdown, so the dot dies while it is still on its ring and not
        // in flight.
        game.StepSeconds(3.1);
        Assert.Equal(1, game.Stats.Deaths["time elapsed"]);

        game.StepSeconds(1.1);
        game.GameStatus.SaveMe();
        game.StepSeconds(4);
        Assert.True(game.GameStatus.IsPlaying());
        Assert.Same(ring, game.Player.centerPivot);
        Assert.Equal(game.Player.GetPlayerColor(), game.Palette.GetPlayerColor());
    }

    [Fact]
    public void A_tap_given_while_paused_on_the_ring_is_dropped_but_a_flight_goes_on()
    {
        var game = new GameHost();
        game.StartRun();
        game.GameStatus.Pause();
        game.Tap();
        // The paused frames must use up the tap, or the dot would take off in the first step after
        // the resume.
        game.Step(2);
        game.GameStatus.DoneResume();
        game.Step();
        Assert.Equal(CharacterMovementControl.MOVING_ROTATIONAL_MOTION, game.GameStatus.GetPlayerMotion());

        game.Tap();
        // This tap is given in play, and the wait sees the dot off its ring, so the pause below
        // falls in a flight that must survive it.
        Assert.True(game.RunUntil(() => game.Player.centerPivot is null, 100));
        game.GameStatus.Pause();
        game.Step(2);
        game.GameStatus.DoneResume();
        game.Step();
        Assert.Equal(CharacterMovementControl.MOVING_STRAIGHT_MOTION, game.GameStatus.GetPlayerMotion());
    }

    /// <summary>
    /// Two taps a few steps apart, then a pause a few steps later, by gamepad: a pause that comes
    /// while the dot flies but still overlaps its ring must not drop the flight, or the dot is left
    /// with no ring and no tap once the ring's contact ends.
    /// </summary>
    [Theory]
    [InlineData(60)]
    [InlineData(300)]
    public void Taps_at_any_gap_then_a_pause_leave_the_dot_on_a_ring_or_in_flight(int framesPerSecond)
    {
        // Each of the 36 pairs of gap and delay gets a fresh game, and the + 1 keeps at least one
        // frame between presses. Five frames last 83 ms at 60 frames a second but 17 ms at 300, so
        // the two rates put the pause at different points of the flight.
        for (int gap = 0; gap <= 5; gap++)
        {
            for (int delay = 0; delay <= 5; delay++)
            {
                var game = new GameHost(frameTime: 1f / framesPerSecond);
                game.StartRun();
                game.Host.PressPad(PadButton.South);
                game.Step(gap + 1);
                game.Host.PressPad(PadButton.South);
                game.Step(delay + 1);
                game.Host.PressPad(PadButton.Start);
                game.Step(3);
                // The second press of Start resumes the game, which counts down before play goes
                // on.
                game.Host.PressPad(PadButton.Start);
                // The count of 3, 2, 1, then two seconds of play.
                for (int step = 0; step < 5 * framesPerSecond; step++)
                {
                    game.Step();
                    // Frames of the countdown are passed over. In play, a dot with neither a ring
                    // nor a tap would have nothing to orbit and no flight to follow.
                    if (game.GameStatus.IsPlaying()) Assert.True(game.Player.centerPivot is not null || game.Player.Tapped, $"gap {gap}, pause {delay} steps later: no ring and no flight");
                }
            }
        }
    }

    /// <summary>
    /// The store is filled before it goes to GameHost, so the drop count is there from the first
    /// read.
    /// </summary>
    private static Tambrix.Tests.Fixtures.MemorySettingsStore Drops(int drops)
    {
        var settings = new Tambrix.Tests.Fixtures.MemorySettingsStore();
        settings.SetInt("Drops", drops);
        return settings;
    }
}
