using Tambrix.Engine;

namespace Tambrix.UI;

/// <summary>
/// On the news page that announces the dark theme: the first showing in a scene switches to the
/// dark theme so the player sees it, and closing the page switches to the light theme — it does
/// not put back whatever was in force before.
/// </summary>
public sealed class NewsDarkThemeShow : Component
{
    private ThemeServer server = null!;

    protected override void Start()
    {
        server = Scene.FindWithTag("SceneController")!.GetComponent<ThemeServer>()!;
        server.ChangeTheme(true);
    }

    /// <summary>Bound to the page's close control.</summary>
    public void Close() => server.ChangeTheme(false);
}
