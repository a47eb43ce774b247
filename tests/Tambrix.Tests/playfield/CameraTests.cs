/*
 * Checks that the camera rises or sinks towards a ring at a steady speed, stops 3 units above it,
 * and holds still while the game is paused. Run builds a started game at 100 frames a second, so
 * one frame moves the view by speed / 100. The tests then name a ring through newTarget, step the
 * game and compare heights.
 */
using Tambrix.Playfield;
using Tambrix.Tests.Fixtures;

namespace Tambrix.Tests.Playfield;

public sealed class CameraTests
{
    private static (GameHost game, CameraMovement camera) Run(float speed)
    {
        var game = new GameHost(frameTime: 1f / 100f);
        var camera = game.Scene.MainCamera!.Owner.GetComponent<CameraMovement>()!;
        camera.speed = speed;
        game.StartRun();
        return (game, camera);
    }

    [Theory]
    [InlineData(1f, 2f, 200)]
    [InlineData(1f, -2f, 200)]
    [InlineData(6f, 3f, 50)]
    public void The_view_glides_at_its_speed_and_stops_exactly_one_spacing_above_the_ring(float speed, float rise, int frames)
    {
        var (game, camera) = Run(speed);
        var ring = game.Rings()[1];
        float goal = ring.Transform.Position.Y + 3f;
        // The view starts rise below the goal, so the trip takes rise / speed seconds: 3 / 6 = 0.5
        // s, or 50 frames. A negative rise starts it above the goal and makes it sink.
        camera.Transform.Position = camera.Transform.Position with { Y = goal - rise };
        camera.newTarget(ring);

        game.Step(frames / 2);
        Assert.Equal(goal - rise + MathF.Sign(rise) * speed * (frames / 2) / 100f, camera.Transform.Position.Y, 3);
        int arrived = frames / 2;
        // The bound ends the loop if the goal is never met exactly.
        while (camera.Transform.Position.Y != goal && arrived < 2 * frames)
        {
            game.Step();
            arrived++;
        }
        // Float steps may leave a last sliver for one more frame; then it sits exactly on the height.
        Assert.InRange(arrived, frames, frames + 1);
        game.Step(20);
        Assert.Equal(goal, camera.Transform.Position.Y);
        Assert.Equal(0f, camera.Transform.Position.X);
    }

    [Fact]
    public void The_view_heads_for_the_latest_ring_only_and_waits_while_not_playing()
    {
        var (game, camera) = Run(1f);
        var (a, b) = (game.Rings()[1], game.Rings()[2]);
        // No step runs between the two calls, so a must simply replace b.
        camera.newTarget(b);
        camera.newTarget(a);
        game.GameStatus.Pause();
        float y = camera.Transform.Position.Y;
        game.StepSeconds(1);
        Assert.Equal(y, camera.Transform.Position.Y);

        game.GameStatus.DoneResume();
        game.StepSeconds(10);
        Assert.Equal(a.Transform.Position.Y + 3f, camera.Transform.Position.Y);
    }
}
