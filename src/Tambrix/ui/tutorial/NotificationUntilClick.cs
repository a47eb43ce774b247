using Tambrix.Engine;
using Tambrix.Platform.Settings;

namespace Tambrix.UI;

/// <summary>
/// A badge that stays until it is clicked once; the click is remembered under the badge's object
/// name followed by "Clicked", so two badges of one name share one memory.
/// </summary>
public sealed class NotificationUntilClick : Component
{
    private bool clicked;

    public ISettingsStore settings = null!;

    private string Key => Owner.Name + "Clicked";

    protected override void Start()
    {
        clicked = settings.GetInt(Key, 0) == 1;
        Owner.SetActive(!clicked);
    }

    public void Click()
    {
        if (clicked) return;
        settings.SetInt(Key, 1);
        clicked = true;
        Owner.SetActive(false);
    }
}
