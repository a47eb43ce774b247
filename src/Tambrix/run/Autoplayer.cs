using System.Numerics;
using Tambrix.Engine;
using Tambrix.Playfield;
using Tambrix.Rewards;

namespace Tambrix.Run;

/// <summary>
/// The bot: our demo, soak test and benchmark driver. Called by the program before every frame,
/// it presses "space" when the orbit's tangent points at the next ring, clicks play on the home
/// screen, and one second after a loss starts the next run with <c>BackHome(true)</c>. While its
/// balance is under <see cref="DropsGoal"/> it first watches a rewarded advert to the end when one
/// is on offer, the two sizes in turn, so soak runs go through adverts too; while an advert covers
/// the game it waits.
/// <para>It aims like a person: at a point beside the ring's centre, drawn afresh for every ring
/// from its own seeded generator (a normal spread of <see cref="AimSpread"/>), so now and then it
/// misses and runs end. Time is the frame clock; nothing is read from the wall clock, so a seed
/// gives the same play every time. Steady play allocates nothing.</para>
/// </summary>
public sealed class Autoplayer
{
    /// <summary>Standard deviation of the aim beside the ring's centre, world units.</summary>
    public const float AimSpread = 0.42f;

    /// <summary>How far inside the view's edges the dot must be before the bot taps, world units.</summary>
    private const float ViewMargin = 0.2f;

    /// <summary>The dot's radius and a little room: how close the bot lets an obstacle come.</summary>
    private const float DotReach = 0.2f;

    /// <summary>While waiting for a gap: how far beside the ring's centre a flight line may pass, world units.</summary>
    private const float GapAim = 0.8f;

    /// <summary>Seconds between the points of the flight the bot checks ahead.</summary>
    private const float LookAheadStep = 1f / 240f;

    /// <summary>Seconds on the home screen or after a loss before the bot moves on.</summary>
    public const double WaitSeconds = 1.0;

    /// <summary>Below this balance the bot wants drops.</summary>
    public const uint DropsGoal = 1000;

    private readonly GameRandom aim;
    private Scene? scene;
    private GameStatus? gameStatus;
    private Ads? ads;
    private int advertsWatched;
    private bool watchedThisLoss;
    private CharacterMovementControl? player;
    private double boundAt;
    private double lostAt;
    private bool started;
    private SceneObject? aimedRing;
    private float aimOffset;
    private bool waitedForGap;

    public Autoplayer(int seed) => aim = new GameRandom(seed);

    public void BeforeFrame(Scene scene, InputState input)
    {
        if (!ReferenceEquals(scene, this.scene)) Bind(scene);
        if (gameStatus is null || player is null || scene.Time.Hold) return;
        double now = scene.Time.Time;

        if (gameStatus.IsPlaying())
        {
            started = true;
            lostAt = -1;
            if (ShouldTap(scene)) input.PressKey("space");
            return;
        }
        if (!started)
        {
            if (now - boundAt < WaitSeconds) return;
            started = true;
            gameStatus.playButton.OnClick.Invoke();
            return;
        }
        if (player.Owner.ActiveSelf || gameStatus.IsPause()) return;
        if (lostAt < 0)
        {
            lostAt = now;
            watchedThisLoss = false;
            return;
        }
        if (now - lostAt < WaitSeconds) return;
        if (!watchedThisLoss && gameStatus.Drops < DropsGoal && OfferedAdvert() is { } button)
        {
            // The buttons' row shows a moment after the lost screen.
            if (!button.Owner.ActiveInHierarchy) return;
            watchedThisLoss = true;
            advertsWatched++;
            lostAt = now;
            button.OnClick.Invoke();
            return;
        }
        gameStatus.BackHome(true);
    }

    /// <summary>The rewarded button whose turn it is, when it is on offer (its advert is ready).</summary>
    private Button? OfferedAdvert()
    {
        var buttons = ads?.adsRewardedButtons;
        if (buttons is null || buttons.Count == 0) return null;
        var button = buttons[advertsWatched % buttons.Count];
        return button.ActiveSelf ? button.GetComponent<Button>() : null;
    }

    private void Bind(Scene scene)
    {
        this.scene = scene;
        var controller = scene.Find("SceneController");
        gameStatus = controller?.GetComponent<GameStatus>();
        ads = controller?.GetComponent<Ads>();
        player = scene.FindWithTag("Player")?.GetComponent<CharacterMovementControl>();
        boundAt = scene.Time.Time;
        lostAt = -1;
        started = false;
        aimedRing = null;
    }

    /// <summary>
    /// True in the frame whose flight line passes closest to the aimed point: this frame's line is
    /// compared with the next frame's, predicted one orbit step on.
    /// </summary>
    private bool ShouldTap(Scene scene)
    {
        var dot = player!;
        if (!dot.Owner.ActiveInHierarchy || dot.Tapped || dot.centerPivot is not { } ring) return false;
        if (NextRingAbove(scene, ring) is not { } next) return false;
        if (next != aimedRing)
        {
            aimedRing = next;
            aimOffset = NormalDraw() * AimSpread;
            waitedForGap = false;
        }

        var center = ring.Transform.Position;
        var target = next.Transform.Position;
        var p = dot.Transform.Position;
        if (!InView(scene, p, ViewMargin) || !InView(scene, target, CircleRenderer.defaultRadius)) return false;
        var u = dot.Transform.Up;
        float now = Lateral(new Vector2(p.X, p.Y), new Vector2(u.X, u.Y), target) - aimOffset;
        if (float.IsNaN(now)) return false;

        float theta = dot.CurrentAngle + scene.Time.DeltaTime * dot.rotationPerSecond * MathF.Tau * dot.RotationDirection;
        var p1 = new Vector2(center.X + dot.Radius * MathF.Cos(theta), center.Y + dot.Radius * MathF.Sin(theta));
        var u1 = new Vector2(-MathF.Sin(theta), MathF.Cos(theta)) * dot.RotationDirection;
        float next1 = Lateral(p1, u1, target) - aimOffset;
        bool aimed = MathF.Abs(now) < 0.5f && (float.IsNaN(next1) || MathF.Abs(now) <= MathF.Abs(next1));
        // Once an obstacle has spoilt the best moment, any line that still lands well will do.
        bool goodEnough = waitedForGap && MathF.Abs(now + aimOffset) < GapAim;
        if (!aimed && !goodEnough) return false;
        if (PathClear(new Vector2(p.X, p.Y), new Vector2(u.X, u.Y) * (dot.rotationPerSecond * MathF.Tau * dot.Radius), next)) return true;
        waitedForGap = true;
        return false;
    }

    /// <summary>
    /// Flies the dot ahead in small steps, from here to the next ring, and checks it against that
    /// ring's bar and arms where they will be then; a person waits for a gap in the same way.
    /// </summary>
    private static bool PathClear(Vector2 from, Vector2 velocity, SceneObject ring)
    {
        var obstacles = ring.GetComponent<CircleObstacleActivator>();
        if (obstacles is null) return true;
        var centre = ring.Transform.Position;
        float reach = ring.GetComponent<CircleCollider>()!.Radius + DotReach;
        float speed = velocity.Length();
        if (speed <= 0f) return true;
        float flight = (Vector2.Distance(from, new Vector2(centre.X, centre.Y)) + reach) / speed;
        for (float t = 0f; t <= flight; t += LookAheadStep)
        {
            var q = from + velocity * t;
            if (HitsBar(obstacles.horizontalObstacle, q, t) || HitsArms(obstacles.rotatingObstacle, q, t) || HitsArms(obstacles.rotatingFloatingObstacle, q, t)) return false;
            if (Vector2.Distance(q, new Vector2(centre.X, centre.Y)) <= reach - DotReach) return true;
        }
        return true;
    }

    private static bool HitsBar(SceneObject bar, Vector2 q, float t)
    {
        if (!bar.ActiveInHierarchy || bar.IsDestroyed) return false;
        var size = bar.GetComponent<BoxCollider>()!.Size;
        var at = new Vector2(bar.GetComponent<HorizontalObstacle>()!.PredictX(t), bar.Transform.Position.Y);
        return BoxNear(q - at, size);
    }

    private static bool HitsArms(SceneObject obstacle, Vector2 q, float t)
    {
        if (!obstacle.ActiveInHierarchy || obstacle.IsDestroyed) return false;
        var arms = obstacle.GetComponent<RotatingObstacles>()!;
        float degrees = obstacle.Transform.RotationZ + arms.direction * arms.rotationPerSecond * 360f * t;
        var (sin, cos) = MathF.SinCos(degrees * (MathF.PI / 180f));
        var c = obstacle.Transform.Position;
        // The dot in the obstacle's own frame at that moment.
        var d = q - new Vector2(c.X, c.Y);
        var local = new Vector2(cos * d.X + sin * d.Y, -sin * d.X + cos * d.Y);
        return HitsArm(arms.obs1, local) || HitsArm(arms.obs2, local);
    }

    private static bool HitsArm(AnimationPlayer? arm, Vector2 local)
    {
        if (arm is null || arm.IsDestroyed || arm.Owner.GetComponent<BoxCollider>() is not { Enabled: true } shape) return false;
        var at = arm.Transform.LocalPosition;
        return BoxNear(local - new Vector2(at.X, at.Y), shape.Size);
    }

    /// <summary>The dot, with a safety margin, overlaps an unturned box of this size centred at the origin.</summary>
    private static bool BoxNear(Vector2 offset, Vector2 size)
    {
        float dx = MathF.Max(MathF.Abs(offset.X) - size.X / 2f, 0f);
        float dy = MathF.Max(MathF.Abs(offset.Y) - size.Y / 2f, 0f);
        return dx * dx + dy * dy <= DotReach * DotReach;
    }

    /// <summary>A person taps only while they see the dot and the whole next ring: the bot waits for the view to catch up.</summary>
    private static bool InView(Scene scene, Vector3 p, float margin)
    {
        var camera = scene.MainCamera!;
        var c = camera.Transform.Position;
        return MathF.Abs(p.Y - c.Y) < camera.OrthographicSize - margin && MathF.Abs(p.X - c.X) < camera.HalfWidth - margin;
    }

    /// <summary>Signed distance of the target from the ray; NaN when the target is behind.</summary>
    private static float Lateral(Vector2 from, Vector2 direction, Vector3 target)
    {
        var v = new Vector2(target.X, target.Y) - from;
        if (Vector2.Dot(v, direction) <= 0f) return float.NaN;
        return direction.X * v.Y - direction.Y * v.X;
    }

    /// <summary>The lowest ring above the current one: the next to reach.</summary>
    private static SceneObject? NextRingAbove(Scene scene, SceneObject current)
    {
        float y0 = current.Transform.Position.Y + 0.5f;
        SceneObject? best = null;
        float bestY = float.MaxValue;
        var objects = scene.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (o.Tag != "Circle" || o.IsDestroyed || !o.ActiveInHierarchy) continue;
            float y = o.Transform.Position.Y;
            if (y > y0 && y < bestY)
            {
                best = o;
                bestY = y;
            }
        }
        return best;
    }

    /// <summary>A standard normal draw (Box–Muller).</summary>
    private float NormalDraw()
    {
        float u1 = 1f - aim.Value();
        float u2 = aim.Value();
        return MathF.Sqrt(-2f * MathF.Log(u1)) * MathF.Cos(MathF.Tau * u2);
    }
}
