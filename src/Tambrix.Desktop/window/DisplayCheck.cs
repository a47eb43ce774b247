using System.Runtime.InteropServices;

namespace Tambrix.Desktop.Window;

/// <summary>
/// raylib crashes inside window creation when Linux has no display it can open, so the program
/// opens (and closes again) the X11 display first. The bundled windowing library speaks X11 only:
/// under Wayland it needs XWayland, which names itself in DISPLAY.
/// </summary>
public static class DisplayCheck
{
    public const string NoDisplayMessage =
        "No X11 display could be opened (DISPLAY is not set, or no X server answers there). Tambrix needs X11, or XWayland under Wayland. " +
        "Run it from a desktop session, under xvfb-run, or with --headless.";

    /// <summary>True when a window can be tried: not Linux, or Linux with a DISPLAY that <paramref name="opens"/>.</summary>
    public static bool HasDisplay(bool isLinux, Func<string, string?> environment, Func<string, bool> opens)
    {
        if (!isLinux) return true;
        string? display = environment("DISPLAY");
        return !string.IsNullOrEmpty(display) && opens(display);
    }

    public static bool HasDisplay() => HasDisplay(OperatingSystem.IsLinux(), Environment.GetEnvironmentVariable, Opens);

    private static bool Opens(string display)
    {
        try
        {
            nint connection = XOpenDisplay(display);
            if (connection == 0) return false;
            _ = XCloseDisplay(connection); // always 0
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No X11 client library: raylib could not open a window either.
            return false;
        }
    }

    [DllImport("libX11.so.6")]
    private static extern nint XOpenDisplay([MarshalAs(UnmanagedType.LPUTF8Str)] string display);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(nint display);
}
