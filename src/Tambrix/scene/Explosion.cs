using System.Numerics;
using Tambrix.Engine;
using Tambrix.Playfield;
using Tambrix.UI;

namespace Tambrix.SceneData;

/// <summary>The burst that replaces the player when a life ends: sparks and a few slow flakes, in the player's colour.</summary>
public static class Explosion
{
    /// <summary>A burst lasts about a second; two cover a continue bought and lost again at once.</summary>
    public static readonly Template Template = new("explosion", Build) { Reusable = 2 };

    private static SceneObject Build(Scene scene)
    {
        var burst = scene.CreateObject("explosion");
        // The longest-lived emitter sits on the root: when it is done, the whole burst goes.
        var flakes = burst.AddComponent(Emitter(burstCount: 12, speedMin: 0.6f, speedMax: 1.8f, lifetime: 1.1f, size: 0.2f));
        var sparks = burst.CreateChild("sparks").AddComponent(Emitter(burstCount: 36, speedMin: 2.5f, speedMax: 6f, lifetime: 0.6f, size: 0.1f));
        burst.AddComponent(new ExplosionColorChange { ps1 = sparks, ps2 = flakes });
        return burst;
    }

    private static ParticleEmitter Emitter(int burstCount, float speedMin, float speedMax, float lifetime, float size) => new()
    {
        BurstCount = burstCount,
        RateOverTime = 0f,
        DestroyWhenFinished = true,
        Lifetime = lifetime,
        StartSpeedMin = speedMin,
        StartSpeedMax = speedMax,
        StartSize = size,
        SpreadAngle = 360f,
        SizeOverLifetime = new Curve(new CurveKey(0f, 1f), new CurveKey(1f, 0.2f)),
        ColorOverLifetime = new ColorGradient([new(Color.White, 0f), new(Color.White, 1f)], [new(1f, 0f), new(0f, 1f)]),
        ForceOverLifetime = new Vector3(0f, -2f, 0f),
        SortingOrder = Design.ExplosionOrder,
    };
}
