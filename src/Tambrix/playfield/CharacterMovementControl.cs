using System.Collections.Concurrent;
using System.Numerics;
using Tambrix.Engine;

namespace Tambrix.Playfield;

/// <summary>
/// The player's dot. It orbits its current ring (<see cref="centerPivot"/>); a tap sends it
/// straight along the orbit's tangent at the orbit's speed until it touches something. A new
/// ring scores and becomes the centre; anything else, or leaving the play area, ends the life.
/// </summary>
public sealed class CharacterMovementControl : Component, InputController.InputListener
{
    /// <summary>The orbit angle grows (counter-clockwise on screen, despite the name).</summary>
    public const int CLOCKWISE = 1;

    /// <summary>The orbit angle shrinks.</summary>
    public const int COUNTER_CLOCKWISE = -1;

    public const int MOVING_STRAIGHT_MOTION = 0;
    public const int MOVING_ROTATIONAL_MOTION = 1;

    private const float TwoPi = 6.2831855f;
    private const float Pi = 3.1415927f;

    private int motion = MOVING_ROTATIONAL_MOTION;
    private float radius = 1f;

    /// <summary>Orbit speed in revolutions per second; the flight keeps the same speed along the line.</summary>
    public float rotationPerSecond = 2f;

    public float maxRotationPerSecond = 2.2f;
    private float currentAngle;
    private int rotationDirection = COUNTER_CLOCKWISE;

    /// <summary>The current ring; absent while flying. Scene data: the starting ring.</summary>
    public SceneObject? centerPivot;

    private CircleAnimationController? lastCircleToGetScore;
    private bool tap;
    private Vector2 maxDistanceFromCamera;
    private SpriteRenderer playerSprite = null!;
    private ParticleEmitter playerSystem = null!;
    public SceneObject sceneController = null!;
    private IRun gameStatus = null!;
    public CameraMovement cameraMovement = null!;
    public AudioSource playerAudioEffect = null!;

    /// <summary>Heard as the dot leaves its ring.</summary>
    public AudioSource? releaseAudioEffect;
    private ObjectSpawningAI objectSpawningAI = null!;
    private GlobalVariables globalVariables = null!;
    private InputController inputController = null!;

    internal float CurrentAngle => currentAngle;

    internal int RotationDirection => rotationDirection;

    internal float Radius => radius;

    internal bool Tapped => tap;

    /// <summary>How far from the camera the flying dot may go, across and up or down.</summary>
    internal Vector2 PlayAreaHalfSize => maxDistanceFromCamera;

    protected override void Start()
    {
        gameStatus = sceneController.GetComponent<IRun>()!;
        globalVariables = sceneController.GetComponent<GlobalVariables>()!;
        objectSpawningAI = sceneController.GetComponent<ObjectSpawningAI>()!;
        radius = centerPivot!.GetComponent<CircleRenderer>()!.GetRadius();
        playerSprite = Owner.GetComponent<SpriteRenderer>()!;
        playerSystem = Owner.GetComponent<ParticleEmitter>()!;
        inputController = sceneController.GetComponent<InputController>()!;
        inputController.AddListener(this);
        MeasurePlayArea();
    }

    /// <summary>A wider or narrower window moves the play area's edges with the view (still capped).</summary>
    protected override void OnScreenResize()
    {
        if (gameStatus is not null) MeasurePlayArea();
    }

    private void MeasurePlayArea() => maxDistanceFromCamera = new Vector2(gameStatus.HalfCameraWidth, gameStatus.HalfCameraHeight);

    protected override void Update()
    {
        if (gameStatus.IsPlaying())
        {
            if (tap)
            {
                var c = cameraMovement.Transform.Position;
                var p = Transform.Position;
                if (MathF.Abs(c.X - p.X) > maxDistanceFromCamera.X || MathF.Abs(c.Y - p.Y) > maxDistanceFromCamera.Y)
                    gameStatus.Lost("position_death");
                StraightMotion();
            }
            else
            {
                RotationalMotion();
                playerSystem.Emitting = true;
            }
        }
        else if (gameStatus.IsPause() && motion == MOVING_ROTATIONAL_MOTION)
        {
            // A tap given while paused, or just before pausing while the dot still orbits, is dropped.
            // Once the dot has left its orbit the flight goes on, though it may overlap its ring for a
            // few steps yet: that contact ends during the pause and leaves no ring to orbit.
            tap = false;
        }
    }

    public void InputEvent() => tap = true;

    /// <summary>The cause a death by this object reports ("HorizontalObstacle_death"): made once per kind of obstacle, not at every death.</summary>
    private static string DeathCause(string obstacle) => DeathCauses.GetOrAdd(obstacle, static o => o + "_death");

    // Shared by every game in the process (tests, the server's playbacks), each on a thread of its own.
    private static readonly ConcurrentDictionary<string, string> DeathCauses = new(StringComparer.Ordinal);

    protected override void OnContactBegin(Collider other)
    {
        var ring = other.Owner;
        if (ring.Tag != "Circle")
        {
            gameStatus.Lost(DeathCause(ring.Name));
            return;
        }
        var timer = ring.GetComponent<CircleAnimationController>()!;
        if (ring == centerPivot)
        {
            timer.PlayerLanded();
            SetPlayerColor();
            return;
        }
        playerAudioEffect.Play();
        gameStatus.IncreaseScore(lastCircleToGetScore!);
        tap = false;
        objectSpawningAI.CreateCircle(ring);
        // Decided here, by the player, once the new ring stands: the spawner never reaches back into the player.
        if (objectSpawningAI.IsTopSpeedScore(gameStatus.GetScore())) SetMaxSpeed();
        cameraMovement.newTarget(ring);
        centerPivot = ring;
        timer.PlayerLanded();
        var center = ring.Transform.Position;
        var dot = Transform.Position;
        float dx = dot.X - center.X;
        currentAngle = MathF.Atan2(dot.Y - center.Y, dx);
        radius = ring.GetComponent<CircleRenderer>()!.SetCurrentCircle(gameStatus.GetScore(), currentAngle);
        rotationDirection = dx > 0f ? CLOCKWISE : COUNTER_CLOCKWISE;
        tap = false;
    }

    protected override void OnContactEnd(Collider other)
    {
        if (other.Owner.Tag != "Circle") return;
        releaseAudioEffect?.Play();
        centerPivot?.GetComponent<CircleAnimationController>()!.PlayerLeft();
        centerPivot = null;
        lastCircleToGetScore = other.Owner.GetComponent<CircleAnimationController>();
    }

    /// <summary>Puts the dot back on a ring after a save-me: its own ring when it still stands, else the first ring found.</summary>
    public void FindCenterPivot()
    {
        // Far out of whatever it touched when it died, so the first contact is with the chosen ring.
        Transform.TranslateSelf(new Vector3(100f, 0f, 0f));
        if (centerPivot is null || centerPivot.GetComponent<CircleAnimationController>()!.IsDestroying())
        {
            centerPivot?.GetComponent<CircleAnimationController>()!.PlayerLeft();
            centerPivot = null;
            foreach (var ring in Scene.FindAllWithTag("Circle"))
            {
                if (ring.GetComponent<CircleAnimationController>()!.IsDestroying()) continue;
                centerPivot = ring;
                break;
            }
        }
        var chosen = centerPivot!.GetComponent<CircleRenderer>()!;
        radius = chosen.RestartFromHere();
        // The run goes on from here: its score shows in this ring, which may never have shown it.
        chosen.ShowScore(gameStatus.GetScore());
        tap = false;
        cameraMovement.newTarget(centerPivot);
        objectSpawningAI.CreateCircle(centerPivot);
    }

    public CircleAnimationController? GetCenterPivot() => centerPivot?.GetComponent<CircleAnimationController>();

    public Color GetPlayerColor() => playerSprite.Color;

    public void SetMaxSpeed() => rotationPerSecond = maxRotationPerSecond;

    public int GetPlayerMotion() => motion;

    /// <summary>Forgets a tap given before the run started, so the run begins on the ring.</summary>
    internal void DropTap() => tap = false;

    private void RotationalMotion()
    {
        motion = MOVING_ROTATIONAL_MOTION;
        float theta = currentAngle + Time.DeltaTime * rotationPerSecond * TwoPi * rotationDirection;
        if (theta >= TwoPi) theta -= TwoPi;
        if (theta <= 0f) theta += TwoPi;
        currentAngle = theta;
        var c = centerPivot!.Transform.Position;
        Transform.Position = new Vector3(c.X + radius * MathF.Cos(theta), c.Y + radius * MathF.Sin(theta), c.Z - 0.1f);
        float degrees = RadiansToDegrees(theta) + (rotationDirection == COUNTER_CLOCKWISE ? 180f : 0f);
        Transform.LocalEulerAngles = new Vector3(0f, 0f, degrees);
    }

    private void StraightMotion()
    {
        motion = MOVING_STRAIGHT_MOTION;
        Transform.TranslateSelf(new Vector3(0f, rotationPerSecond * TwoPi * radius * Time.DeltaTime, 0f));
    }

    private void SetPlayerColor()
    {
        var c = globalVariables.GetPlayerColor();
        playerSprite.Color = c;
        playerSystem.StartColor = c;
    }

    private static float RadiansToDegrees(float r) => r * 180f / Pi;
}
