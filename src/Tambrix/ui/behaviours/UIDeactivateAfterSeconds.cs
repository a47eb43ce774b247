using Tambrix.Engine;

namespace Tambrix.UI;

/// <summary>Hides its own object <see cref="seconds"/> after its first frame; once in its life.</summary>
public sealed class UIDeactivateAfterSeconds : Component
{
    public float seconds = 2f;

    private readonly Action hide;

    public UIDeactivateAfterSeconds() => hide = () => Owner.SetActive(false);

    protected override void Start() => RunAfter(seconds, hide);
}
