using Tambrix.Engine;

namespace Tambrix.UI;

/// <summary>
/// Sets <see cref="uiObjects"/>, in list order, to <see cref="newState"/> <see cref="delay"/>
/// seconds after each enable (when <see cref="onEnable"/> is set) and after each
/// <see cref="Activate"/>. Every start waits on its own; a new one cancels nothing.
/// </summary>
public sealed class DelayActivation : Component
{
    public float delay;
    public List<SceneObject> uiObjects = [];
    public bool newState = true;
    public bool onEnable = true;

    protected override void OnEnable()
    {
        if (onEnable) Activate();
    }

    private readonly Action switchNow;

    public DelayActivation() => switchNow = Switch;

    public void Activate() => RunAfter(delay, switchNow);

    private void Switch()
    {
        foreach (var o in uiObjects) o.SetActive(newState);
    }
}
