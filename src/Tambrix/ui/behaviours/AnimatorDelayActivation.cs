using Tambrix.Engine;

namespace Tambrix.UI;

/// <summary>
/// Holds its object's animation on its first frame for <see cref="delay"/> seconds each time the
/// object shows, then lets it run; stops it when the object hides.
/// </summary>
public sealed class AnimatorDelayActivation : Component
{
    public float delay = 0.1f;
    private Animator animator = null!;

    protected override void OnEnable()
    {
        animator = Owner.GetComponent<Animator>()!;
        StartRoutine(HoldThenRun());
    }

    protected override void OnDisable() => animator.Enabled = false;

    private IEnumerator<Wait> HoldThenRun()
    {
        animator.Enabled = true;
        animator.Speed = 0f;
        yield return Wait.Seconds(delay);
        animator.Speed = 1f;
    }
}
