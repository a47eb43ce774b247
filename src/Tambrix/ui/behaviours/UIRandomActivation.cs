using Tambrix.Engine;

namespace Tambrix.UI;

/// <summary>
/// Each time it is enabled, shows <see cref="activate"/> or <see cref="deactivate"/> by a draw of
/// the shared generator. The bound is inclusive: a draw r in [0, 100) succeeds when
/// r ≤ ⌊<see cref="probability"/> × 100⌋, so 0.5 succeeds 51 times in 100 and 0 still once.
/// </summary>
public sealed class UIRandomActivation : Component
{
    public float probability = 0.5f;
    public SceneObject activate = null!;
    public SceneObject? deactivate;

    protected override void OnEnable()
    {
        int r = Random.Range(0, 100);
        int t = (int)(float)(probability * 100f);
        bool success = r >= 0 && r <= t;
        activate.SetActive(success);
        if (deactivate is { IsDestroyed: false }) deactivate.SetActive(!success);
    }
}
