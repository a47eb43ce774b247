using Tambrix.Engine;

namespace Tambrix.UI;

/// <summary>Hides its own object <see cref="seconds"/> after its first frame; once in its life.</summary>
public sealed class UIDeactivateAfterSeconds : Component
{
    public float seconds = 2f;

    protected override void Start() => StartRoutine(HideLater());

    private IEnumerator<Wait> HideLater()
    {
        yield return Wait.Seconds(seconds);
        Owner.SetActive(false);
    }
}
