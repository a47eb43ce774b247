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
    private readonly Action run;

    public AnimatorDelayActivation() => run = () => animator.Speed = 1f;

    protected override void OnEnable()
    {
        animator = Owner.GetComponent<Animator>()!;
        animator.Enabled = true;
        animator.Speed = 0f;
        RunAfter(delay, run);
    }

    protected override void OnDisable() => animator.Enabled = false;
}
