using Tambrix.Engine;

namespace Tambrix.Playfield;

/// <summary>
/// Two arms turning about the obstacle's centre while the run is playing: on the ring line
/// (the ring's rotating obstacle) or about a centre of their own between rings (the floating
/// one). When the player lands on the ring, <see cref="Deactivate"/> plays each remaining
/// arm's animation, whose end destroys the obstacle, unless the obstacle has been told to stay.
/// </summary>
public sealed class RotatingObstacles : Component, IReusable
{
    public const int CLOCKWISE = 1;
    public const int COUNTER_CLOCKWISE = -1;

    /// <summary>Sign of the turning sense; may flip to <see cref="COUNTER_CLOCKWISE"/> at initialisation.</summary>
    public int direction = CLOCKWISE;

    /// <summary>Turns per second.</summary>
    public float rotationPerSecond = 2f;

    /// <summary>The arms, each with the one animation it plays when retired; either may have been destroyed.</summary>
    public AnimationPlayer? obs1;
    public AnimationPlayer? obs2;

    /// <summary>Whether <see cref="Deactivate"/> plays the arms' animations.</summary>
    public bool destroyOnPlayerTouch = true;

    /// <summary>When set, <see cref="destroyOnPlayerTouch"/> holds only below the last difficulty milestone.</summary>
    public bool listenToScore;

    private IRun gameStatus = null!;
    private ObjectSpawningAI objectSpawningAI = null!;

    /// <summary>From the ring, before the obstacle is first switched on.</summary>
    public void Join(IRun status, ObjectSpawningAI spawner)
    {
        gameStatus = status;
        objectSpawningAI = spawner;
    }

    protected override void Awake()
    {
        Transform.RotateZ(Random.Range(0f, 180f));
        if (Random.Range(0, 2) == 0) direction = COUNTER_CLOCKWISE;
        if (listenToScore)
        {
            int[] milestones = objectSpawningAI.GetDifficultyMilestones();
            destroyOnPlayerTouch = (long)gameStatus.GetScore() < milestones[^1];
        }
    }

    /// <summary>The sense and whether the arms retire are drawn or decided at Awake; the builder leaves both at their defaults.</summary>
    public void ResetForReuse()
    {
        direction = CLOCKWISE;
        destroyOnPlayerTouch = true;
        gameStatus = null!;
        objectSpawningAI = null!;
    }

    protected override void Update()
    {
        if (!gameStatus.IsPlaying()) return;
        Transform.RotateZ(direction * rotationPerSecond * 360f * Time.DeltaTime);
    }

    /// <summary>Both arms take the first arm's horizontal place and depth, at ±radius from the centre.</summary>
    public void SetRadius(float radius)
    {
        var p = obs1!.Transform.LocalPosition;
        obs1.Transform.LocalPosition = p with { Y = radius };
        obs2!.Transform.LocalPosition = p with { Y = -radius };
    }

    /// <summary>Plays the animation of each arm that still exists, unless the obstacle stays. May run more than once.</summary>
    public void Deactivate()
    {
        if (!destroyOnPlayerTouch) return;
        Retire(obs1);
        Retire(obs2);
    }

    private static void Retire(AnimationPlayer? arm)
    {
        if (arm is { IsDestroyed: false }) arm.Play();
    }
}
