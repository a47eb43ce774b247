using Raylib_cs;
using Tambrix.Platform.Settings;

namespace Tambrix.Desktop.Window;

/// <summary>
/// Keeps the window in step with the settings "fullscreen" and "vsync" (ints 0/1) that the game's
/// settings panel writes: a change of a stored value is applied in the next frame. The other way
/// round, fullscreen toggled outside the panel (F11) is written back, so the panel's box and the
/// next start agree with the window. Vsync off leaves the pacing to the game's own cap at
/// the monitor's refresh rate; a run opened without vsync (an uncapped benchmark) is left alone.
/// </summary>
public sealed class DisplaySettings(ISettingsStore settings, bool vsyncAllowed)
{
    private const string FullscreenKey = "fullscreen";
    private const string VsyncKey = "vsync";

    private int storedFullscreen = -1;
    private bool wasFullscreen;
    private int storedVsync = 1;

    public void Apply()
    {
        bool fullscreen = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) || Raylib.IsWindowFullscreen();
        int stored = settings.GetInt(FullscreenKey, 0);
        if (storedFullscreen < 0)
        {
            // The window opened as its placement said; from here on only changes count.
            storedFullscreen = stored;
            wasFullscreen = fullscreen;
        }
        if (stored != storedFullscreen)
        {
            storedFullscreen = stored;
            if ((stored == 1) != fullscreen) Raylib.ToggleBorderlessWindowed();
            fullscreen = stored == 1;
        }
        else if (fullscreen != wasFullscreen)
        {
            storedFullscreen = fullscreen ? 1 : 0;
            settings.SetInt(FullscreenKey, storedFullscreen);
        }
        wasFullscreen = fullscreen;

        int vsync = settings.GetInt(VsyncKey, 1);
        if (!vsyncAllowed || vsync == storedVsync) return;
        storedVsync = vsync;
        if (vsync == 1) Raylib.SetWindowState(ConfigFlags.VSyncHint);
        else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
    }
}
