using System.Numerics;
using Tambrix.Engine;
using Tambrix.Playfield;

namespace Tambrix.SceneData;

/// <summary>The player: a dot with a fading trail, a landing sound and a small contact shape.</summary>
public static class PlayerDot
{
    private const float OutOfSight = 10_000f;

    public static CharacterMovementControl Build(Scene scene, SceneObject sceneController, SceneObject startCircle, CameraMovement camera)
    {
        var dot = scene.CreateObject("Player");
        dot.Tag = "Player";
        // Out of sight until a run starts, however wide the window (the view is 10 units tall, so
        // 10 to the side showed in a window twice as wide as tall); the first orbit step puts it
        // on the starting ring.
        dot.Transform.Position = startCircle.Transform.Position + new Vector3(OutOfSight, 0f, 0f);
        dot.AddComponent(new SpriteRenderer
        {
            Shape = SpriteShape.Disc,
            PixelSize = new Vector2(2f * Design.DotRadius * Design.PixelsPerUnit),
            PixelsPerUnit = Design.PixelsPerUnit,
            Color = Palette.Foreground,
            SortingOrder = Design.DotOrder,
        });
        dot.AddComponent(new ParticleEmitter
        {
            PlayOnEnable = false,
            RateOverTime = 90f,
            Lifetime = 0.3f,
            StartSpeedMin = 0f,
            StartSpeedMax = 0f,
            StartSize = 2f * Design.DotRadius,
            SizeOverLifetime = new Curve(new CurveKey(0f, 0.8f), new CurveKey(1f, 0.1f)),
            ColorOverLifetime = new ColorGradient([new(Color.White, 0f), new(Color.White, 1f)], [new(0.5f, 0f), new(0f, 1f)]),
            SortingOrder = Design.TrailOrder,
        });
        var landing = dot.AddComponent(new AudioSource { Clip = Sounds.Landing(), Output = scene.Audio.Mixer.Effects });
        var release = dot.AddComponent(new AudioSource { Clip = Sounds.Release(), Output = scene.Audio.Mixer.Effects });
        dot.AddComponent(new CircleCollider { Radius = Design.DotRadius });
        return dot.AddComponent(new CharacterMovementControl
        {
            centerPivot = startCircle,
            sceneController = sceneController,
            cameraMovement = camera,
            playerAudioEffect = landing,
            releaseAudioEffect = release,
        });
    }
}
