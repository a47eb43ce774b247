/*
 * Tests a ring's obstacles in a running game: the sliding bar, the rotating arms and the floating
 * arms. RunWithSpareRing starts a run and adds a ring without obstacles, and each test then
 * enables what it needs through the ring's CircleObstacleActivator. Motion is measured by stepping
 * the game and comparing positions or angles with values worked out from the fixed time step. The
 * retirement tests call Deactivate, as a landing does, and look at the colliders and at what has
 * been destroyed.
 */
using Tambrix.Engine;
using Tambrix.Playfield;
using Tambrix.SceneData;
using Tambrix.Tests.Fixtures;

namespace Tambrix.Tests.Playfield;

public sealed class ObstacleSceneTests
{
    /// <summary>A run under way and one fresh ring, well above the player, with none of its obstacles on yet.</summary>
    private static (GameHost game, CircleObstacleActivator ring) RunWithSpareRing(int width = 540)
    {
        var game = new GameHost(width: width);
        game.StartRun();
        var spawner = game.Controller.GetComponent<ObjectSpawningAI>()!;
        // Milestones far above any score reached here keep the spawner from switching obstacles on
        // by itself. They have to be in place before CreateCircle.
        spawner.difficultyMilestones = [1000, 1000, 1000, 1000, 1000, 1000, 1000];
        spawner.CreateCircle(game.StartCircle);
        // The ring just created is the last in the list.
        return (game, game.Rings()[^1].GetComponent<CircleObstacleActivator>()!);
    }

    [Theory]
    [InlineData(540, 2.8125f)]
    [InlineData(720, 3.75f)]
    [InlineData(1080, 4.0f)]
    public void The_bar_slides_at_the_views_width_per_motion_time_and_turns_at_the_bounds_that_keep_it_in_view(int width, float halfWidth)
    {
        var (game, ring) = RunWithSpareRing(width);
        ring.EnableHorizontalObstacle();
        var bar = ring.horizontalObstacle.Transform;
        // The bound applies to the bar's centre: half the view less half the bar, so that the
        // bar's end meets the edge. The half width is the window width over 192 for 540 and 720;
        // for 1080 that would be 5.625, but it is held at 4.
        float right = halfWidth - Obstacles.BarSize.X / 2f;
        // The bar crosses the full width, twice the half width, in BarMotionTime seconds; this is
        // the share of one fixed step.
        float step = 2f * halfWidth / Obstacles.BarMotionTime * game.Host.FixedDeltaTime;
        Assert.InRange(bar.Position.X, -right, right);

        float x = bar.Position.X;
        int turnsRight = 0, turnsLeft = 0;
        for (int frame = 0; frame < 3000; frame++)
        {
            float before = x;
            game.Step();
            x = bar.Position.X;
            Assert.Equal(step, MathF.Abs(x - before), 4);
            // The bar turns only after reaching or passing a bound, so it may overshoot by up to
            // one step, with a little slack for rounding.
            Assert.InRange(x, -right - step - 1e-4f, right + step + 1e-4f);
            // At or past a bound it always heads back in.
            if (before >= right) Assert.True(x < before);
            if (before <= -right) Assert.True(x > before);
            if (before >= right) turnsRight++;
            if (before <= -right) turnsLeft++;
        }
        // Without a turn at both sides, the direction checks above might never have run.
        Assert.True(turnsRight > 0 && turnsLeft > 0);
    }

    [Fact]
    public void Nothing_moves_while_the_run_is_paused()
    {
        var (game, ring) = RunWithSpareRing();
        ring.EnableHorizontalObstacle();
        ring.EnableRotatingFloatingObstacle();
        game.GameStatus.Pause();
        // Read after the pause, so that any movement found later happened while the run was
        // paused.
        var bar = ring.horizontalObstacle.Transform.Position;
        float turn = ring.rotatingFloatingObstacle.Transform.RotationZ;
        game.StepSeconds(0.5);
        Assert.Equal(bar, ring.horizontalObstacle.Transform.Position);
        Assert.Equal(turn, ring.rotatingFloatingObstacle.Transform.RotationZ);
    }

    [Fact]
    public void Arms_turn_at_two_turns_a_second_about_their_centre_and_sit_on_the_ring_line()
    {
        var (game, ring) = RunWithSpareRing();
        ring.EnableRotatingObstacle();
        var arms = ring.rotatingObstacle.GetComponent<RotatingObstacles>()!;
        float radius = ring.Owner.GetComponent<CircleRenderer>()!.GetRadius();
        // The arms sit at plus and minus the radius on the local Y axis, opposite each other
        // across the ring's centre.
        Assert.Equal(radius, arms.obs1!.Transform.LocalPosition.Y);
        Assert.Equal(-radius, arms.obs2!.Transform.LocalPosition.Y);

        float before = ring.rotatingObstacle.Transform.RotationZ;
        game.Step(30);
        float turned = ring.rotatingObstacle.Transform.RotationZ - before;
        // Two turns are 720 degrees a second, and direction gives the sign, so the test holds
        // whichever way the arms were set to spin.
        Assert.Equal(arms.direction * 720f * 30 * game.Host.FixedDeltaTime, turned, 2);
        var centre = ring.Owner.Transform.Position;
        // After turning, the arm is still one radius from the ring's centre, which shows that it
        // circles that centre.
        Assert.Equal(radius, Vector2Distance(arms.obs1.Transform.Position, centre), 4);
    }

    [Theory]
    [InlineData(59u, true)]
    [InlineData(60u, false)]
    public void Floating_arms_retire_on_landing_only_below_the_last_milestone(uint score, bool retires)
    {
        var (game, ring) = RunWithSpareRing();
        // Only the last milestone is lowered, to 60, so that scores of 59 and 60 fall on either
        // side of it; the others stay out of reach.
        game.Controller.GetComponent<ObjectSpawningAI>()!.difficultyMilestones = [1000, 1000, 1000, 1000, 1000, 1000, 60];
        var paying = game.StartCircle.GetComponent<CircleAnimationController>()!;
        for (uint i = 0; i < score; i++) game.GameStatus.IncreaseScore(paying);
        ring.EnableRotatingFloatingObstacle();
        ring.EnableRotatingObstacle();
        var timer = ring.Owner.GetComponent<CircleAnimationController>()!;

        // What the ring does when the player lands on it.
        timer.rotatingObstacle.Deactivate();
        timer.floatingObstacle.Deactivate();
        // The extra 0.05 seconds lets the retire clip finish and the destruction take effect
        // before the checks.
        game.StepSeconds(Obstacles.RetireSeconds + 0.05);

        Assert.True(ring.rotatingObstacle.IsDestroyed);
        // The plain rotating arms go at either score; only the floating ones depend on the last
        // milestone.
        Assert.Equal(retires, ring.rotatingFloatingObstacle.IsDestroyed);
        if (!retires)
        {
            // Arms that stay must also keep turning, not merely exist.
            float turn = ring.rotatingFloatingObstacle.Transform.RotationZ;
            game.Step(10);
            Assert.NotEqual(turn, ring.rotatingFloatingObstacle.Transform.RotationZ);
        }
    }

    [Fact]
    public void A_retiring_arm_is_harmless_from_its_first_frame()
    {
        var (game, ring) = RunWithSpareRing();
        ring.EnableRotatingObstacle();
        var arms = ring.rotatingObstacle.GetComponent<RotatingObstacles>()!;
        arms.Deactivate();
        game.Step();
        Assert.False(arms.obs1!.Owner.GetComponent<BoxCollider>()!.Enabled);
        Assert.False(arms.obs2!.Owner.GetComponent<BoxCollider>()!.Enabled);
        // The obstacle still exists after one step, so the colliders were switched off while the
        // arms were retiring and not by their removal.
        Assert.False(ring.rotatingObstacle.IsDestroyed);
    }

    /// <summary>
    /// Measures in the screen plane only, leaving out any difference in depth.
    /// </summary>
    private static float Vector2Distance(System.Numerics.Vector3 a, System.Numerics.Vector3 b) =>
        new System.Numerics.Vector2(a.X - b.X, a.Y - b.Y).Length();
}
