namespace Tambrix.Desktop.Window;

/// <summary>
/// raylib crashes inside window creation when Linux has no display, so the program asks first.
/// </summary>
public static class DisplayCheck
{
    public const string NoDisplayMessage =
        "No display found: neither DISPLAY nor WAYLAND_DISPLAY is set. Run Tambrix from a desktop session, under xvfb-run, or with --headless.";

    /// <summary>True when a window can be tried: not Linux, or Linux with an X11 or Wayland display named.</summary>
    public static bool HasDisplay(bool isLinux, Func<string, string?> environment)
    {
        if (!isLinux) return true;
        return !string.IsNullOrEmpty(environment("DISPLAY")) || !string.IsNullOrEmpty(environment("WAYLAND_DISPLAY"));
    }

    public static bool HasDisplay() => HasDisplay(OperatingSystem.IsLinux(), Environment.GetEnvironmentVariable);
}
