using Tambrix.Engine;

namespace Tambrix.UI;

/// <summary>
/// A settings check box stored as an int 0/1 under <see cref="key"/>: each time it is shown it
/// takes the stored value (the window's F11 may have changed fullscreen meanwhile), and each change
/// by the player is stored and handed to <see cref="apply"/> at once.
/// </summary>
public sealed class SettingSwitch : Component
{
    public string key = "";

    public bool defaultValue;

    public GameServices services = null!;

    public Action<bool>? apply;

    private Toggle toggle = null!;

    protected override void Awake()
    {
        toggle = Owner.GetComponent<Toggle>()!;
        toggle.OnValueChanged.AddListener(Changed);
    }

    protected override void OnEnable() => toggle.SetIsOnWithoutNotify(services.Settings.GetInt(key, defaultValue ? 1 : 0) == 1);

    private void Changed(bool on)
    {
        services.Settings.SetInt(key, on ? 1 : 0);
        apply?.Invoke(on);
    }
}
