using System.Numerics;
using Tambrix.Engine;

namespace Tambrix.UI;

/// <summary>
/// Closes a panel a moment after its close button is pressed, so the press animation shows:
/// hides <see cref="UITab"/>, then shows <see cref="UIActivate"/> and collapses
/// <see cref="setScaleZero"/> when they are set.
/// </summary>
public sealed class UIClose : Component
{
    private const float CloseDelay = 0.3f;

    public SceneObject UITab = null!;
    public SceneObject? UIActivate;
    public RectTransform? setScaleZero;

    /// <summary>Each call closes on its own, 0.3 s after it.</summary>
    public void CloseTab() => StartRoutine(Close());

    private IEnumerator<Wait> Close()
    {
        yield return Wait.Seconds(CloseDelay);
        UITab.SetActive(false);
        if (UIActivate is { IsDestroyed: false }) UIActivate.SetActive(true);
        if (setScaleZero is { IsDestroyed: false }) setScaleZero.Transform.LocalScale = Vector3.Zero;
    }
}
