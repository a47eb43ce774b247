using Tambrix.Engine;

namespace Tambrix.UI;

/// <summary>
/// Starts its object's animation only for the first such component to reach its first frame in
/// the program run; every later one, in this scene load or a later one, leaves its animation as
/// the scene set it.
/// </summary>
public sealed class ActivateOnFirstStart : Component
{
    /// <summary>Knows whether one has started already in this program run.</summary>
    public ProgramState state = null!;

    protected override void Start()
    {
        if (state.FirstStartPlayed) return;
        Owner.GetComponent<Animator>()!.Enabled = true;
        state.FirstStartPlayed = true;
    }
}
