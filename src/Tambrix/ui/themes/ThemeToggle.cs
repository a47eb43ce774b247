using Tambrix.Engine;

namespace Tambrix.UI;

/// <summary>
/// The settings' dark-theme switch: shows the stored choice and applies every change of the
/// toggle. Only changes made by the player raise <see cref="OnValueChangedNotProgrammatically"/>.
/// </summary>
public sealed class ThemeToggle : Component
{
    private ThemeServer server = null!;

    public Action? OnValueChangedNotProgrammatically;

    internal bool programmaticallyChanged;

    protected override void Start()
    {
        server = Scene.FindWithTag("SceneController")!.GetComponent<ThemeServer>()!;
        var toggle = Owner.GetComponent<Toggle>()!;
        toggle.OnValueChanged.AddListener(_ => ToggleValueChanged(toggle));
        int stored = server.services.Settings.GetInt(ThemeServer.darkThemeName, 0);
        // The flag covers exactly this one change: a toggle already in the stored state sends no
        // notification, and a flag left set would swallow the player's first change.
        programmaticallyChanged = true;
        toggle.IsOn = stored == 1;
        programmaticallyChanged = false;
    }

    public void ToggleValueChanged(Toggle toggle)
    {
        server.ChangeTheme(toggle.IsOn);
        if (!programmaticallyChanged) OnValueChangedNotProgrammatically?.Invoke();
        else programmaticallyChanged = false;
    }
}
