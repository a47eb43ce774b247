using System.Numerics;
using Tambrix.Engine;
using Tambrix.Playfield;
using Tambrix.UI;

namespace Tambrix.SceneData;

/// <summary>
/// The ring: outline, contact shape, filled disc, progress disc, score number, its three inactive
/// obstacles and the animations "gotHit" and "destroy". Spawned rings are copies of
/// <see cref="Template"/>; the starting ring is built by the same recipe.
/// </summary>
public static class Rings
{
    /// <summary>
    /// Rings alive at once: the one the player is on, the two ahead, the one just left while its
    /// time runs back and it shrinks away, and one more for a skipped ring — copies beyond these
    /// come back before they are needed, so play reuses them and never builds another.
    /// </summary>
    public const int ReusedRings = 6;

    public static readonly Template Template = new("Circle", scene => Build(scene, "Circle", startCircle: false)) { Reusable = ReusedRings };

    /// <summary>The starting ring, named "startCircle"; it never counts down.</summary>
    public static SceneObject BuildStartCircle(Scene scene)
    {
        var ring = Build(scene, "startCircle", startCircle: true);
        ring.Transform.Position = Design.StartCirclePosition;
        return ring;
    }

    private static SceneObject Build(Scene scene, string name, bool startCircle)
    {
        var ring = scene.CreateObject(name);
        ring.Tag = "Circle";
        ring.AddComponent(new LineRenderer
        {
            // The width lives in the curve's first key (the multiplier stays 1): the spawner reads it from there.
            WidthCurve = Curve.Constant(Design.OutlineWidth),
            WidthMultiplier = 1f,
            SortingOrder = Design.OutlineOrder,
        }).Reserve(Design.OutlineSegments + 1);
        // A spawned ring draws its outline in; the starting ring is simply there.
        if (!startCircle) ring.AddComponent(new AnimatingCircleSpawn());
        ring.AddComponent(new CircleCollider { Radius = Design.RingRadius });

        var progress = ring.CreateChild("progress");
        progress.Transform.LocalScale = new Vector3(0f, 0f, 1f);
        var progressDisc = progress.AddComponent(Disc(1f, Design.ProgressOrder));
        progress.SetActive(false);

        var background = ring.CreateChild("background");
        var backgroundDisc = background.AddComponent(Disc(Design.NumberDiscDiameter, Design.NumberDiscOrder));
        background.SetActive(false);

        NumberTexts.Prepare();
        var number = ring.CreateChild("number").AddComponent(new WorldText { Size = Design.NumberSize, SortingOrder = Design.NumberOrder });

        var horizontal = Obstacles.Bar(ring);
        var rotatingArms = Obstacles.RingArms(ring, Design.RingRadius);
        var rotating = rotatingArms.Owner;
        var floatingArms = Obstacles.FloatingArms(ring);
        var floating = floatingArms.Owner;

        ring.AddComponent(new CircleRenderer
        {
            segmentNumber = Design.OutlineSegments,
            radius = Design.RingRadius,
            backgroundCircle = backgroundDisc,
            progressCircle = progressDisc,
            numberText = number,
        });
        var timer = ring.AddComponent(new CircleAnimationController
        {
            elapsedTimeCircle = progress,
            maxTime = Design.RingSeconds,
            colorChangeTime = Design.RingColorChangeSeconds,
            startCircle = startCircle,
            rotatingObstacle = rotatingArms,
            floatingObstacle = floatingArms,
        });
        ring.AddComponent(new CircleObstacleActivator
        {
            horizontalObstacle = horizontal,
            rotatingObstacle = rotating,
            rotatingFloatingObstacle = floating,
        });

        var animator = ring.AddComponent(new Animator());
        animator.AddTrigger("gotHit", new AnimationClip("gotHit", 0.2f)
            .ScaleKeys("", new Keyframe<Vector3>(0f, Vector3.One), new Keyframe<Vector3>(0.08f, new Vector3(1.12f, 1.12f, 1f)), new Keyframe<Vector3>(0.2f, Vector3.One)));
        animator.AddTrigger("destroy", new AnimationClip("destroy", 0.25f) { HoldLastFrame = true }
            .ScaleKeys("", new Keyframe<Vector3>(0f, Vector3.One), new Keyframe<Vector3>(0.25f, new Vector3(0f, 0f, 1f)))
            .OnEnd(timer.DestroySceneObject));
        return ring;
    }

    private static SpriteRenderer Disc(float diameter, int order) => new()
    {
        Shape = SpriteShape.Disc,
        PixelSize = new Vector2(diameter * Design.PixelsPerUnit),
        PixelsPerUnit = Design.PixelsPerUnit,
        SortingOrder = order,
    };
}
