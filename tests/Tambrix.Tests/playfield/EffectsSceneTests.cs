/*
 * Checks two visual effects inside a full game started through GameHost, rather than on components
 * set up by hand. One test loses a run and inspects the particles of the explosion that appears;
 * the other compares the outline of a newly spawned ring with that of the starting ring.
 */
using Tambrix.Engine;
using Tambrix.Playfield;
using Tambrix.Tests.Fixtures;
using Tambrix.UI;

namespace Tambrix.Tests.Playfield;

public sealed class EffectsSceneTests
{
    [Fact]
    public void The_explosion_takes_the_players_colour_alpha_included()
    {
        var game = new GameHost();
        game.StartRun();
        var colour = new Color(0.2f, 0.4f, 0.6f, 0.5f);
        // Set before the run is lost, so the explosion has this colour to pick up. The alpha of
        // 0.5 would expose a copy that forced the colour opaque.
        game.Player.Owner.GetComponent<SpriteRenderer>()!.Color = colour;
        game.GameStatus.Lost("test_death");
        game.Step();

        var explosion = game.Scene.Objects.Single(o => o.GetComponent<ExplosionColorChange>() is not null).GetComponent<ExplosionColorChange>()!;
        Assert.NotSame(explosion.ps1, explosion.ps2);
        foreach (var emitter in new[] { explosion.ps1, explosion.ps2 })
        {
            Assert.Equal(colour, emitter.StartColor);
            Assert.NotEqual(0, emitter.ParticleCount);
            Assert.All(emitter.Particles.ToArray(), p => Assert.Equal(colour, p.StartColor));
        }
    }

    [Fact]
    public void Spawned_rings_draw_their_outline_in_and_the_starting_ring_is_whole()
    {
        var game = new GameHost();
        game.StartRun();
        var spawned = game.Rings()[1].GetComponent<LineRenderer>()!;
        var start = game.StartCircle.GetComponent<LineRenderer>()!;
        // The starting ring is complete from the outset, so its width half way round is the
        // reference for the spawned one.
        float full = start.WidthAt(0.5f);
        Assert.True(full > 0f);
        Assert.True(spawned.WidthAt(0.5f) < full);
        // By 0.6 seconds the outline must have reached full width both half way round and at its
        // end.
        game.StepSeconds(0.6);
        Assert.Equal(full, spawned.WidthAt(0.5f), 5);
        Assert.Equal(full, spawned.WidthAt(1f), 5);
    }
}
