using System.Numerics;
using Tambrix.Engine;
using Tambrix.UI;

namespace Tambrix.SceneData;

/// <summary>
/// Faint motes behind the playfield that drift with the device's tilt. The field rides on the view
/// so it fills the screen wherever the view has climbed; its own forces are zero, so on a desktop,
/// whose accelerometer reads zero, the motes just float on their slow start speeds.
/// </summary>
public static class BackgroundField
{
    /// <summary>Covers the whole view, corners included (a 9:16 view of half-height 5 reaches 5.74 from its centre).</summary>
    public const float Radius = 6f;

    public const int Order = -5;

    public static readonly Color Mote = Palette.NormalCircles.WithAlpha(0.35f);

    public static SceneObject Build(SceneObject view)
    {
        var field = view.CreateChild("BackgroundParticles", new Vector3(0f, 0f, 2f));
        field.AddComponent(new ParticleEmitter
        {
            RateOverTime = 8f,
            Lifetime = 5f,
            MaxParticles = 60,
            StartSpeedMin = 0.05f,
            StartSpeedMax = 0.2f,
            StartSize = 0.07f,
            StartColor = Mote,
            ColorOverLifetime = new ColorGradient([new(Color.White, 0f), new(Color.White, 1f)], [new(0f, 0f), new(1f, 0.3f), new(1f, 0.7f), new(0f, 1f)]),
            ShapeRadius = Radius,
            SpreadAngle = 360f,
            SortingOrder = Order,
        });
        field.AddComponent(new PEDeviceRelatedGravity());
        field.AddComponent(new CalmBackground());
        return field;
    }
}
