using System.Numerics;

namespace Tambrix.Engine;

/// <summary>
/// An on/off switch flipped by a click. Each change of <see cref="IsOn"/> notifies
/// <see cref="OnValueChanged"/>; setting the value it already has does not. <see cref="Graphic"/>
/// (the check mark) is enabled exactly while the toggle is on.
/// </summary>
public sealed class Toggle : Selectable
{
    private bool isOn;
    private Graphic? graphic;

    public bool IsOn
    {
        get => isOn;
        set => Set(value, notify: true);
    }

    public ValueEvent<bool> OnValueChanged { get; } = new();

    public Graphic? Graphic
    {
        get => graphic;
        set
        {
            graphic = value;
            ShowState();
        }
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    protected internal override void Awake()
    {
        base.Awake();
        ShowState();
    }

    internal override void PointerUp(Vector2 position, bool over)
    {
        base.PointerUp(position, over);
        if (over) IsOn = !isOn;
    }

    internal override void Activate() => IsOn = !isOn;

    private void Set(bool value, bool notify)
    {
        if (isOn == value) return;
        isOn = value;
        ShowState();
        if (notify) OnValueChanged.Invoke(value);
    }

    private void ShowState()
    {
        if (graphic is not null) graphic.Enabled = isOn;
    }
}
