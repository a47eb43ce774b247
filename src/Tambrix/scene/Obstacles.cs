using System.Numerics;
using Tambrix.Engine;
using Tambrix.Playfield;

namespace Tambrix.SceneData;

/// <summary>
/// The three obstacles every ring carries, all built inactive for the spawner to switch on: a bar
/// sliding across the whole view and a pair of floating arms, both in the gap below the ring (the
/// way in from the ring before), and two arms on the ring line itself. With a ring radius of 1 and
/// a spacing of 3 that gap is one unit tall, so everything in it stays clear of a dot orbiting
/// either ring.
/// </summary>
public static class Obstacles
{
    /// <summary>Height of the bar and of the floating arms' centre, from the ring's centre: midway down to the ring below.</summary>
    public const float GapHeight = -1.5f;

    /// <summary>Seconds for a bar to cross the view: slow enough to read, quick enough to meet the dot often.</summary>
    public const float BarMotionTime = 2.5f;

    public static readonly Vector2 BarSize = new(1.2f, 0.16f);

    /// <summary>Arms on the ring line: short, thick pieces of the ring that spin.</summary>
    public static readonly Vector2 RingArmSize = new(0.55f, 0.14f);

    /// <summary>Floating arms: spokes about their own centre, 0.68 from tip to tip.</summary>
    public static readonly Vector2 FloatingArmSize = new(0.12f, 0.28f);

    public const float FloatingArmCentre = 0.2f;

    /// <summary>Seconds an arm takes to shrink away once the player has landed; it is harmless from the first frame.</summary>
    public const float RetireSeconds = 0.25f;

    /// <summary>A slate that reads on the light and the dark background and stays apart from the ring colours.</summary>
    public static readonly Color Color = Color.FromBytes(0x5C, 0x63, 0x70);

    public const int Order = 4;

    public static SceneObject Bar(SceneObject ring)
    {
        var bar = ring.CreateChild("HorizontalObstacle", new Vector3(0f, GapHeight, 0f));
        bar.AddComponent(Block(BarSize));
        bar.AddComponent(new BoxCollider { Size = BarSize });
        bar.AddComponent(new HorizontalObstacle { motionTime = BarMotionTime });
        bar.SetActive(false);
        return bar;
    }

    /// <summary>Two arms turning about the ring's centre; the ring puts them at its radius.</summary>
    public static RotatingObstacles RingArms(SceneObject ring, float radius)
    {
        var obstacle = ring.CreateChild("RotatingObstacle");
        var arms = obstacle.AddComponent(new RotatingObstacles
        {
            obs1 = Arm(obstacle, "arm1", new Vector3(0f, radius, 0f), RingArmSize),
            obs2 = Arm(obstacle, "arm2", new Vector3(0f, -radius, 0f), RingArmSize),
        });
        obstacle.SetActive(false);
        return arms;
    }

    /// <summary>
    /// Two spokes turning about their own centre in the gap below the ring. Once the score has
    /// reached the last milestone they stay and keep turning after the player has landed. (The
    /// arms on the ring line always retire: they sweep the very orbit the dot then runs on.)
    /// </summary>
    public static RotatingObstacles FloatingArms(SceneObject ring)
    {
        var obstacle = ring.CreateChild("FloatingObstacle", new Vector3(0f, GapHeight, 0f));
        var arms = obstacle.AddComponent(new RotatingObstacles
        {
            obs1 = Arm(obstacle, "arm1", new Vector3(0f, FloatingArmCentre, 0f), FloatingArmSize),
            obs2 = Arm(obstacle, "arm2", new Vector3(0f, -FloatingArmCentre, 0f), FloatingArmSize),
            listenToScore = true,
        });
        obstacle.SetActive(false);
        return arms;
    }

    /// <summary>An arm whose retire clip first takes its contact shape away, then shrinks and fades it, then removes the whole obstacle.</summary>
    private static AnimationPlayer Arm(SceneObject obstacle, string name, Vector3 at, Vector2 size)
    {
        var arm = obstacle.CreateChild(name, at);
        arm.AddComponent(Block(size));
        var shape = arm.AddComponent(new BoxCollider { Size = size });
        var cleanup = arm.AddComponent(new DestroyRotatingObject());
        var retire = new AnimationClip("retire", RetireSeconds)
            .Event(0f, () => shape.Enabled = false)
            .ScaleKeys("", (0f, Vector3.One), (RetireSeconds, new Vector3(0f, 0f, 1f)))
            .ColorKeys("", (0f, Color), (RetireSeconds, Color.WithAlpha(0f)))
            .OnEnd(cleanup.DestroySceneObject);
        return arm.AddComponent(new AnimationPlayer { Clip = retire });
    }

    private static SpriteRenderer Block(Vector2 size) => new()
    {
        Shape = SpriteShape.Rectangle,
        Color = Color,
        PixelSize = size * Design.PixelsPerUnit,
        PixelsPerUnit = Design.PixelsPerUnit,
        SortingOrder = Order,
    };
}
