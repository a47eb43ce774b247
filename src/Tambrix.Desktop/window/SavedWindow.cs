using Tambrix.Platform.Settings;

namespace Tambrix.Desktop.Window;

/// <summary>
/// The window's size, position and fullscreen state as the player left them, in the settings
/// ("windowWidth", "windowHeight", "windowX", "windowY", and "fullscreen" as 0 or 1, which the
/// settings panel's fullscreen switch writes too). The rectangle is the windowed one, also when
/// the game was left fullscreen, so leaving fullscreen later brings it back.
/// </summary>
public sealed record SavedWindow(ScreenRect? Bounds, bool Fullscreen)
{
    public const string WidthKey = "windowWidth";
    public const string HeightKey = "windowHeight";
    public const string XKey = "windowX";
    public const string YKey = "windowY";
    public const string FullscreenKey = "fullscreen";

    /// <summary>What was saved; no bounds before the first time, or when a value is missing or not a size.</summary>
    public static SavedWindow Read(ISettingsStore settings)
    {
        bool fullscreen = settings.GetInt(FullscreenKey) == 1;
        if (!settings.HasKey(WidthKey) || !settings.HasKey(HeightKey) || !settings.HasKey(XKey) || !settings.HasKey(YKey)) return new SavedWindow(null, fullscreen);
        int width = settings.GetInt(WidthKey), height = settings.GetInt(HeightKey);
        var bounds = width > 0 && height > 0 ? new ScreenRect(settings.GetInt(XKey), settings.GetInt(YKey), width, height) : (ScreenRect?)null;
        return new SavedWindow(bounds, fullscreen);
    }

    public void Write(ISettingsStore settings)
    {
        if (Bounds is { } b)
        {
            settings.SetInt(WidthKey, b.Width);
            settings.SetInt(HeightKey, b.Height);
            settings.SetInt(XKey, b.X);
            settings.SetInt(YKey, b.Y);
        }
        settings.SetInt(FullscreenKey, Fullscreen ? 1 : 0);
    }
}
