using System.Numerics;
using Tambrix.Engine;
using Tambrix.Playfield;
using Tambrix.SceneData;
using Tambrix.Tests.Fixtures;

namespace Tambrix.Tests.Playfield;

/// <summary>Rings and explosions that lived through play come back indistinguishable from freshly built ones.</summary>
public sealed class ReuseTests
{
    private static readonly Vector3 Aside = new(100f, 0f, 0f);

    /// <summary>
    /// The copy handed out first (the one released last, which must have lived) and one built
    /// afresh: far more copies than play ever made, so the last cannot come from the pool.
    /// </summary>
    private static (SceneObject Reused, SceneObject Fresh) ReusedAndFresh(GameHost game, Template template, ICollection<SceneObject> lived)
    {
        var reused = HandOut(game, template);
        Assert.Contains(reused, lived);
        SceneObject fresh = reused;
        for (int i = 0; i < 30; i++) fresh = HandOut(game, template);
        return (reused, fresh);
    }

    /// <summary>A copy, equipped as the spawner equips each ring it hands out.</summary>
    private static SceneObject HandOut(GameHost game, Template template)
    {
        var copy = game.Scene.Instantiate(template, Aside);
        if (copy.GetComponent<CircleAnimationController>() is { } ring) game.Controller.GetComponent<ObjectSpawningAI>()!.Equip(ring);
        return copy;
    }

    [Fact]
    public void A_ring_that_was_landed_on_with_all_its_obstacles_comes_back_as_built()
    {
        var game = new GameHost();
        game.StartRun();
        var lived = new List<SceneObject>();
        for (int i = 0; i < 5; i++)
        {
            var next = game.NextRing();
            var obstacles = next.GetComponent<CircleObstacleActivator>()!;
            obstacles.EnableHorizontalObstacle();
            obstacles.EnableRotatingFloatingObstacle();
            game.StepSeconds(0.4);
            game.LandOnNext();
            Assert.True(game.GameStatus.IsPlaying());
            lived.Add(next);
        }
        // The rings left behind shrink away and go back to the pool (the spawner may already have handed some out again).
        game.StepSeconds(1.5);

        var (reused, fresh) = ReusedAndFresh(game, Rings.Template, lived);
        Assert.NotSame(reused, fresh);
        Assert.True(FieldByField.Differences(fresh, reused) is [], string.Join("\n", FieldByField.Differences(fresh, reused)));
        game.Step();
        Assert.True(FieldByField.Differences(fresh, reused) is [], string.Join("\n", FieldByField.Differences(fresh, reused)));
    }

    [Fact]
    public void An_explosion_that_burst_in_the_players_colour_comes_back_as_built()
    {
        var game = new GameHost();
        game.StartRun();
        game.Player.Owner.GetComponent<SpriteRenderer>()!.Color = new Color(0.2f, 0.4f, 0.6f, 0.5f);
        game.GameStatus.Lost("test_death");
        game.Step();
        var burst = game.Scene.Objects.Single(o => o.Name == "explosion");
        game.StepSeconds(2);
        Assert.True(burst.IsDestroyed);

        var (reused, fresh) = ReusedAndFresh(game, Explosion.Template, [burst]);
        Assert.True(FieldByField.Differences(fresh, reused) is [], string.Join("\n", FieldByField.Differences(fresh, reused)));
    }
}
