using Tambrix.Engine;

namespace Tambrix.UI;

/// <summary>Stops its object's animation when an animation event or a button calls <see cref="Deactivate"/>.</summary>
public sealed class AnimatorDeactivator : Component
{
    public void Deactivate() => Owner.GetComponent<Animator>()!.Enabled = false;
}
