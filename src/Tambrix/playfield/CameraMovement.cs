using System.Numerics;
using Tambrix.Engine;
using Tambrix.Run;

namespace Tambrix.Playfield;

/// <summary>
/// Stand-in until the camera follow lands: while playing, the view glides straight up (or down)
/// towards one ring spacing above the ring the player stands on.
/// </summary>
public sealed class CameraMovement : Component
{
    public SceneObject target = null!;
    private float newCameraYPosition;
    public float speed = 1f;
    private float circleDistance;
    public GameStatus gameStatus = null!;
    public ObjectSpawningAI objectSpawningAI = null!;
    public Animator? animator;

    protected override void Start()
    {
        circleDistance = objectSpawningAI.GetCircleDistance();
        newCameraYPosition = target.Transform.Position.Y + circleDistance;
    }

    public void newTarget(SceneObject ring) => newCameraYPosition = ring.Transform.Position.Y + circleDistance;

    public void DeactivateAnimator()
    {
        if (animator is not null) animator.Enabled = false;
    }

    protected override void LateUpdate()
    {
        if (!gameStatus.IsPlaying()) return;
        var p = Transform.Position;
        if (p.Y == newCameraYPosition) return;
        var goal = new Vector3(p.X, newCameraYPosition, 0f);
        float step = speed * Time.DeltaTime;
        var toGoal = goal - p;
        float distance = toGoal.Length();
        Transform.Position = distance <= step ? goal : p + toGoal / distance * step;
    }
}
