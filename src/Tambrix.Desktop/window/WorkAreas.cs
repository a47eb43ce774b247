using System.Runtime.InteropServices;
using Raylib_cs;

namespace Tambrix.Desktop.Window;

/// <summary>
/// The monitors present and the part of each that windows may use: without the panels, task bar
/// or dock, where the window system says (X11's _NET_WORKAREA, Windows' work area of the primary
/// monitor); elsewhere the whole monitor less a tenth of its height for them. Asks raylib, so only
/// once a window exists.
/// </summary>
public static class WorkAreas
{
    public static ScreenRect[] Current()
    {
        int count = Math.Max(0, Raylib.GetMonitorCount());
        var system = SystemWorkArea();
        var areas = new List<ScreenRect>(count);
        for (int i = 0; i < count; i++)
        {
            var at = Raylib.GetMonitorPosition(i);
            var monitor = new ScreenRect((int)at.X, (int)at.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i));
            if (monitor.Width <= 0 || monitor.Height <= 0) continue;
            var usable = system is { } s && s.Overlap(monitor) > 0 ? s.Intersect(monitor)
                : system is null ? monitor with { Height = monitor.Height - monitor.Height / 10 } : monitor;
            areas.Add(usable);
        }
        if (areas.Count == 0) areas.Add(new ScreenRect(0, 0, WindowPlacement.MaxWidth, WindowPlacement.MaxHeight + WindowPlacement.TitleBar));
        // The monitor the window opened on comes first: a first window goes there.
        int current = Raylib.GetCurrentMonitor();
        if (current > 0 && current < areas.Count) (areas[0], areas[current]) = (areas[current], areas[0]);
        return [.. areas];
    }

    private static ScreenRect? SystemWorkArea()
    {
        try
        {
            if (OperatingSystem.IsLinux()) return X11WorkArea();
            if (OperatingSystem.IsWindows()) return WindowsWorkArea();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No such library here: the whole monitor, less the allowance.
        }
        return null;
    }

    /// <summary>
    /// The desktop's work area as the window manager publishes it. Without a window manager
    /// (a bare X server) nothing keeps any of the screen, so it is all of it.
    /// </summary>
    private static unsafe ScreenRect? X11WorkArea()
    {
        nint display = XOpenDisplay(null);
        if (display == 0) return null;
        try
        {
            nint root = XDefaultRootWindow(display);
            nint atom = XInternAtom(display, "_NET_WORKAREA", onlyIfExists: true);
            if (atom == 0) return new ScreenRect(0, 0, int.MaxValue / 2, int.MaxValue / 2);
            const nint XaCardinal = 6;
            int status = XGetWindowProperty(display, root, atom, 0, 4, false, XaCardinal, out _, out int format, out nint items, out _, out nint data);
            if (status != 0 || data == 0) return new ScreenRect(0, 0, int.MaxValue / 2, int.MaxValue / 2);
            try
            {
                if (format != 32 || items < 4) return null;
                // Format-32 properties come as C longs.
                var values = (nint*)data;
                return new ScreenRect((int)values[0], (int)values[1], (int)values[2], (int)values[3]);
            }
            finally
            {
                _ = XFree(data);
            }
        }
        finally
        {
            _ = XCloseDisplay(display);
        }
    }

    private static ScreenRect? WindowsWorkArea()
    {
        const uint SpiGetWorkArea = 0x0030;
        return SystemParametersInfoW(SpiGetWorkArea, 0, out var r, 0) ? new ScreenRect(r.Left, r.Top, r.Right - r.Left, r.Bottom - r.Top) : null;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct Rect
    {
        public int Left, Top, Right, Bottom;
    }

    [DllImport("user32.dll", SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static extern bool SystemParametersInfoW(uint action, uint param, out Rect value, uint winIni);

    [DllImport("libX11.so.6")]
    private static extern nint XOpenDisplay([MarshalAs(UnmanagedType.LPUTF8Str)] string? display);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(nint display);

    [DllImport("libX11.so.6")]
    private static extern nint XDefaultRootWindow(nint display);

    [DllImport("libX11.so.6")]
    private static extern nint XInternAtom(nint display, [MarshalAs(UnmanagedType.LPUTF8Str)] string name, [MarshalAs(UnmanagedType.Bool)] bool onlyIfExists);

    [DllImport("libX11.so.6")]
    private static extern int XGetWindowProperty(nint display, nint window, nint property, nint offset, nint length, [MarshalAs(UnmanagedType.Bool)] bool delete,
        nint type, out nint actualType, out int actualFormat, out nint items, out nint bytesAfter, out nint data);

    [DllImport("libX11.so.6")]
    private static extern int XFree(nint data);
}
