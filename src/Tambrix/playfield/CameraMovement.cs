using System.Numerics;
using Tambrix.Engine;

namespace Tambrix.Playfield;

/// <summary>
/// Glides the view, at a fixed speed and only while playing, towards one ring spacing above the
/// ring the player stands on: the height of the next ring. It never moves sideways; the view
/// object is expected at depth 0.
/// </summary>
public sealed class CameraMovement : Component
{
    /// <summary>The ring the view starts on.</summary>
    public SceneObject target = null!;

    /// <summary>Most world units the view moves per second.</summary>
    public float speed = 1f;

    public IRun gameStatus = null!;
    public ObjectSpawningAI objectSpawningAI = null!;

    /// <summary>The view's animations, when the scene gives it any.</summary>
    public Animator? animator;

    private float newCameraYPosition;
    private float circleDistance;

    protected override void Start()
    {
        circleDistance = objectSpawningAI.GetCircleDistance();
        newCameraYPosition = target.Transform.Position.Y + circleDistance;
    }

    /// <summary>Heads for one ring spacing above this ring; the latest call wins.</summary>
    public void newTarget(SceneObject ring) => newCameraYPosition = ring.Transform.Position.Y + circleDistance;

    /// <summary>Stops the view's animations from driving it (called from scene data).</summary>
    public void DeactivateAnimator()
    {
        if (animator is not null) animator.Enabled = false;
    }

    protected override void LateUpdate()
    {
        if (!gameStatus.IsPlaying()) return;
        var p = Transform.Position;
        if (p.Y == newCameraYPosition) return;
        var q = new Vector3(p.X, newCameraYPosition, 0f);
        var toGoal = q - p;
        float distance = toGoal.Length();
        float step = speed * Time.DeltaTime;
        Transform.Position = distance <= step ? q : p + toGoal / distance * step;
    }
}
