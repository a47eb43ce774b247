using Tambrix.Engine;
using Tambrix.Online;
using Tambrix.Platform.Settings;
using Tambrix.Playfield;

namespace Tambrix.UI;

/// <summary>
/// The theme's hub on the scene controller: switches the palette's flag, stores the choice and has
/// every registered element repaint itself. The list is the scene's: it starts empty at every load
/// and fills as elements reach their first frame.
/// </summary>
public sealed class ThemeServer : Component, ISyncedTheme
{
    /// <summary>The stored theme's key.</summary>
    public static readonly string darkThemeName = SettingsKeys.DarkTheme;

    private readonly List<ThemeClient> clients = new(256);

    /// <summary>Where the choice is stored.</summary>
    public GameServices services = null!;

    internal IReadOnlyList<ThemeClient> Clients => clients;

    /// <summary>The focus ring is drawn in the theme's ink on a band of its page, so it shows in either theme over anything.</summary>
    protected override void Start() => PaintFocusRing();

    /// <summary>Appends the client; one added twice is repainted twice.</summary>
    public void AddClient(ThemeClient client) => clients.Add(client);

    /// <summary>A destroyed element leaves the list, so no change ever paints a dead one.</summary>
    internal void RemoveClient(ThemeClient client)
    {
        for (int i = clients.Count - 1; i >= 0; i--)
            if (clients[i] == client) clients.RemoveAt(i);
    }

    /// <summary>
    /// Flag, stored setting ("darkTheme" 1 or 0), then every client in registration order — also
    /// when the theme stays the same.
    /// </summary>
    public void ChangeTheme(bool darkThemeActive)
    {
        Owner.GetComponent<GlobalVariables>()!.darkTheme = darkThemeActive;
        services.Settings.SetInt(darkThemeName, darkThemeActive ? 1 : 0);
        PaintFocusRing();
        NotifyClients();
    }

    private void PaintFocusRing()
    {
        var palette = Owner.GetComponent<GlobalVariables>()!;
        Scene.FocusRingColor = palette.GetForeground();
        Scene.FocusRingHaloColor = palette.GetBackground();
    }

    private void NotifyClients()
    {
        // A repaint never adds or removes clients, so a plain index walk is safe and allocates nothing.
        for (int i = 0; i < clients.Count; i++) clients[i].UpdateTheme();
    }
}
