using System.Numerics;
using Tambrix.Engine;

namespace Tambrix.Playfield;

/// <summary>
/// A ring's clock and animations. While the player sits on it the ring counts its seconds: the
/// progress disc grows, past 60 % the shared ticking sound warns, and when the time is full the
/// life ends ("time elapsed"). Once left, the time runs back four times as fast, then the ring
/// plays "destroy" and removes itself. It also runs the outline's colour change from the landing
/// point and retires the ring's rotating arms when the player arrives.
/// </summary>
public sealed class CircleAnimationController : Component, IReusable
{
    private float elapsedTimePercentage;
    public SceneObject elapsedTimeCircle = null!;
    public float maxTime = 3f;
    private AudioSource timeElapsingSound = null!;
    private float elapsedTime;
    private CircleRenderer circleRenderer = null!;
    private LineRenderer circleLines = null!;
    private float speedColorChangingAnimation;
    private bool changingColor;
    public float colorChangeTime = 1f;
    private bool managedHit;
    private bool restartingFromHere;
    private bool destroy;

    /// <summary>True only on the starting ring, which never counts.</summary>
    public bool startCircle;

    private IRun gameStatus = null!;
    private bool playerOn;
    private Animator animator = null!;
    public RotatingObstacles rotatingObstacle = null!;
    public RotatingObstacles floatingObstacle = null!;

    internal float ElapsedTime => elapsedTime;

    internal float ElapsedTimePercentage => elapsedTimePercentage;

    internal bool ChangingColor => changingColor;

    /// <summary>
    /// The spawner hands a ring, before it wakes its obstacles, what the ring and its parts work
    /// with, so that no part of a ring searches the scene.
    /// </summary>
    public void Join(IRun status, GlobalVariables palette, AudioSource ticking, ObjectSpawningAI spawner)
    {
        gameStatus = status;
        timeElapsingSound = ticking;
        Owner.GetComponent<CircleRenderer>()!.Join(palette);
        rotatingObstacle.Join(status, spawner);
        floatingObstacle.Join(status, spawner);
        Owner.GetComponent<CircleObstacleActivator>()!.horizontalObstacle.GetComponent<HorizontalObstacle>()!.Join(status);
    }

    /// <summary>The player has landed on this ring (told once, by the player): from now it counts while the player stays.</summary>
    public void PlayerLanded() => playerOn = true;

    /// <summary>The player has left, or been put on another ring.</summary>
    public void PlayerLeft() => playerOn = false;

    protected override void Start()
    {
        animator = Owner.GetComponent<Animator>()!;
        circleLines = Owner.GetComponent<LineRenderer>()!;
        circleRenderer = Owner.GetComponent<CircleRenderer>()!;
        restartingFromHere = startCircle;
        rotatingObstacle.SetRadius(circleRenderer.GetRadius());
    }

    public void ResetForReuse()
    {
        elapsedTimePercentage = 0f;
        timeElapsingSound = null!;
        elapsedTime = 0f;
        circleRenderer = null!;
        circleLines = null!;
        speedColorChangingAnimation = 0f;
        changingColor = false;
        managedHit = false;
        restartingFromHere = false;
        destroy = false;
        gameStatus = null!;
        playerOn = false;
        animator = null!;
    }

    protected override void Update()
    {
        if (!gameStatus.IsPlaying())
        {
            timeElapsingSound.Stop();
            return;
        }
        float dt = Time.DeltaTime;
        float s = elapsedTimePercentage;
        if (IsCurrentCircle() && s < 1f && !restartingFromHere)
        {
            elapsedTime += dt;
            s = elapsedTime / maxTime;
            elapsedTimePercentage = s;
            if (s > 0.6f)
            {
                if (!timeElapsingSound.IsPlaying) timeElapsingSound.Play();
                timeElapsingSound.Volume = (s - 0.6f) * 2f;
            }
            SetProgress(s);
        }
        else if (s > 0f && !restartingFromHere)
        {
            elapsedTime -= 4f * dt;
            s = elapsedTime / maxTime;
            elapsedTimePercentage = s;
            SetProgress(s);
        }
        else if (destroy)
        {
            destroy = false;
            Destroy();
        }
        if (changingColor) ChangeColorAnimation();
    }

    /// <summary>Whole seconds left: whole part of <see cref="maxTime"/> minus whole part of the time counted.</summary>
    public int GetRemainingTime() => (int)maxTime - (int)elapsedTime;

    public bool IsDestroying() => destroy;

    public void Destroy() => animator.SetTrigger("destroy");

    /// <summary>Removes the ring; the end of its "destroy" animation calls this.</summary>
    public void DestroySceneObject() => Scene.Destroy(Owner);

    public void HitAnimation() => animator.SetTrigger("gotHit");

    /// <summary>Save-me reuses this ring: it will never count again.</summary>
    public void RestartFroHere()
    {
        rotatingObstacle.Deactivate();
        floatingObstacle.Deactivate();
        HitAnimation();
        restartingFromHere = true;
        destroy = false;
    }

    /// <summary>Opens a band of <paramref name="newColor"/> at the middle of the outline (the landing point) that widens both ways round.</summary>
    public void StartChangeColorAnimation(Color normalColor, Color newColor)
    {
        speedColorChangingAnimation = 0.5f / colorChangeTime;
        Span<GradientColorKey> colors =
        [
            new(normalColor, 0.49f), new(newColor, 0.5f), new(newColor, 0.5f), new(normalColor, 0.51f),
        ];
        Span<GradientAlphaKey> alphas = [new(1f, 0f), new(1f, 1f)];
        circleLines.ColorGradient.SetKeys(colors, alphas);
        changingColor = true;
    }

    protected override void OnContactBegin(Collider other)
    {
        if (other.Owner.Tag != "Player" || managedHit) return;
        gameStatus.PlayerLandedOn(startOrRestartCircle: restartingFromHere);
        managedHit = true;
        HitAnimation();
        rotatingObstacle.Deactivate();
        floatingObstacle.Deactivate();
    }

    protected override void OnContactEnd(Collider other)
    {
        if (other.Owner.Tag != "Player") return;
        timeElapsingSound.Volume = 0f;
        destroy = true;
    }

    private bool IsCurrentCircle() => playerOn;

    private void SetProgress(float share)
    {
        float d = 2f * circleRenderer.GetRadius() * share;
        elapsedTimeCircle.Transform.LocalScale = new Vector3(d, d, 1f);
        if (share >= 1f && IsCurrentCircle()) gameStatus.Lost("time elapsed");
    }

    private void ChangeColorAnimation()
    {
        float d = speedColorChangingAnimation * Time.DeltaTime;
        var keys = circleLines.ColorGradient.ColorKeys;
        var k0 = keys[0];
        var k1 = keys[1];
        var k2 = keys[2];
        var k3 = keys[3];
        Span<GradientColorKey> colors =
        [
            new(k0.Color, k0.Time - d), new(k1.Color, k1.Time - d), new(k1.Color, k2.Time + d), new(k0.Color, k3.Time + d),
        ];
        Span<GradientAlphaKey> alphas = [new(1f, 0f), new(1f, 1f)];
        circleLines.ColorGradient.SetKeys(colors, alphas);
        if (colors[0].Time <= 0f)
        {
            changingColor = false;
            circleLines.ColorGradient.SetEnds(k1.Color, k1.Color);
        }
    }
}
