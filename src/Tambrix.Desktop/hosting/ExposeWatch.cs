using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Tambrix.Desktop.Input;
using Tambrix.Platform.Logging;

namespace Tambrix.Desktop.Hosting;

/// <summary>
/// Tells when the window's picture was lost: a window that was covered and is uncovered, or
/// shown again, is handed back blank by many window systems and must be drawn again even though
/// nothing in the game moved. raylib does not listen for that; its bundled windowing library
/// reports it to a refresh callback, which this sets (read from the library's symbol table as
/// <see cref="ClickCatcher"/> does). Where that cannot be had, the picture is taken for lost
/// about once a second, so a screen at rest still mends itself.
/// </summary>
public static unsafe class ExposeWatch
{
    private static readonly long FallbackTicks = System.Diagnostics.Stopwatch.Frequency;

    private static delegate* unmanaged[Cdecl]<nint, void> chained;
    private static bool installed;
    private static bool lost;
    private static long lastFallback;

    /// <summary>Call once, after the window is open, on the main thread.</summary>
    public static void TryInstall(ILog log)
    {
        string? why = "not on Linux";
        if (OperatingSystem.IsLinux())
        {
            try
            {
                why = Install();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException)
            {
                why = e.Message;
            }
        }
        if (why is not null) log.Info($"A picture at rest is drawn again once a second: {why}");
    }

    private static string? Install()
    {
        var locals = RaylibLocals.Load(out string why);
        if (locals is null) return why;
        nint current = locals.Address("glfwGetCurrentContext");
        nint set = locals.Address("glfwSetWindowRefreshCallback");
        if (current == 0 || set == 0) return $"{locals.Path} does not name the windowing functions";
        nint window = ((delegate* unmanaged[Cdecl]<nint>)current)();
        if (window == 0) return "no window is current";
        var setCallback = (delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, void>, delegate* unmanaged[Cdecl]<nint, void>>)set;
        chained = setCallback(window, &OnRefresh);
        installed = true;
        return null;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnRefresh(nint window)
    {
        lost = true;
        if (chained != null) chained(window);
    }

    /// <summary>Whether the picture was lost since the last call; <paramref name="now"/> is a <see cref="System.Diagnostics.Stopwatch"/> timestamp.</summary>
    public static bool TakeLost(long now)
    {
        if (!installed)
        {
            if (now - lastFallback < FallbackTicks) return false;
            lastFallback = now;
            return true;
        }
        bool was = lost;
        lost = false;
        return was;
    }
}
