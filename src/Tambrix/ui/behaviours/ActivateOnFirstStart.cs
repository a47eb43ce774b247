using Tambrix.Engine;

namespace Tambrix.UI;

/// <summary>
/// Starts its object's animation only for the first such component to reach its first frame in
/// the program run; every later one, in this scene load or a later one, leaves its animation as
/// the scene set it.
/// </summary>
public sealed class ActivateOnFirstStart : Component
{
    private static bool firstStart = true;

    protected override void Start()
    {
        if (!firstStart) return;
        Owner.GetComponent<Animator>()!.Enabled = true;
        firstStart = false;
    }

    internal static void ResetClassWideValues() => firstStart = true;

    internal static bool ClassWide
    {
        get => firstStart;
        set => firstStart = value;
    }
}
