using System.Numerics;
using Tambrix.Engine;
using Tambrix.Playfield;

namespace Tambrix.Run;

/// <summary>
/// The bot: our demo, soak test and benchmark driver. Called by the program before every frame,
/// it presses "space" when the orbit's tangent points at the next ring, clicks play on the home
/// screen, and one second after a loss starts the next run with <c>BackHome(true)</c>.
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
    private const float ViewMargin = 0.5f;

    /// <summary>Seconds on the home screen or after a loss before the bot moves on.</summary>
    public const double WaitSeconds = 1.0;

    private readonly GameRandom aim;
    private Scene? scene;
    private GameStatus? gameStatus;
    private CharacterMovementControl? player;
    private double boundAt;
    private double lostAt;
    private bool started;
    private SceneObject? aimedRing;
    private float aimOffset;

    public Autoplayer(int seed) => aim = new GameRandom(seed);

    public void BeforeFrame(Scene scene, InputState input)
    {
        if (!ReferenceEquals(scene, this.scene)) Bind(scene);
        if (gameStatus is null || player is null) return;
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
            if (now - boundAt >= WaitSeconds) gameStatus.playButton.OnClick.Invoke();
            return;
        }
        if (player.Owner.ActiveSelf || gameStatus.IsPause()) return;
        if (lostAt < 0) lostAt = now;
        else if (now - lostAt >= WaitSeconds) gameStatus.BackHome(true);
    }

    private void Bind(Scene scene)
    {
        this.scene = scene;
        gameStatus = scene.Find("SceneController")?.GetComponent<GameStatus>();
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
        }

        var center = ring.Transform.Position;
        var target = next.Transform.Position;
        var p = dot.Transform.Position;
        if (!InView(scene, p)) return false;
        var u = dot.Transform.Up;
        float now = Lateral(new Vector2(p.X, p.Y), new Vector2(u.X, u.Y), target) - aimOffset;
        if (float.IsNaN(now)) return false;

        float theta = dot.CurrentAngle + scene.Time.DeltaTime * dot.rotationPerSecond * MathF.Tau * dot.RotationDirection;
        var p1 = new Vector2(center.X + dot.Radius * MathF.Cos(theta), center.Y + dot.Radius * MathF.Sin(theta));
        var u1 = new Vector2(-MathF.Sin(theta), MathF.Cos(theta)) * dot.RotationDirection;
        float next1 = Lateral(p1, u1, target) - aimOffset;
        return MathF.Abs(now) < 0.5f && (float.IsNaN(next1) || MathF.Abs(now) <= MathF.Abs(next1));
    }

    /// <summary>A person taps only while they can see the dot: it waits for the view to catch up.</summary>
    private static bool InView(Scene scene, Vector3 p)
    {
        var camera = scene.MainCamera!;
        var c = camera.Transform.Position;
        return MathF.Abs(p.Y - c.Y) < camera.OrthographicSize - ViewMargin && MathF.Abs(p.X - c.X) < camera.HalfWidth - ViewMargin;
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
