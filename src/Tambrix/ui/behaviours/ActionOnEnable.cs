using Tambrix.Engine;

namespace Tambrix.UI;

/// <summary>Raises <see cref="enableEvent"/> each time it is enabled.</summary>
public sealed class ActionOnEnable : Component
{
    public Action? enableEvent;

    protected override void OnEnable() => enableEvent?.Invoke();
}
