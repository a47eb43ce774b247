using System.Diagnostics;
using Tambrix.Desktop.Input;

namespace Tambrix.Desktop.Hosting;

/// <summary>
/// Sleeps until a deadline or until the window system has an event for the window (a key, the
/// mouse, a size or focus change, an expose), whichever comes first, handing the events to
/// raylib's callbacks as they come — so a frame that follows a quiet one sees a key pressed during
/// the sleep at once instead of a frame later. Where the bundled windowing library's wait cannot be
/// reached, a plain sleep.
/// </summary>
public static unsafe class EventWait
{
    private static readonly delegate* unmanaged[Cdecl]<double, void> WaitEvents = Find();

    private static delegate* unmanaged[Cdecl]<double, void> Find()
    {
        if (!OperatingSystem.IsLinux()) return null;
        try
        {
            return (delegate* unmanaged[Cdecl]<double, void>)(RaylibLocals.Load(out _)?.Address("glfwWaitEventsTimeout") ?? 0);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Waits at most until <paramref name="until"/> (a <see cref="Stopwatch"/> timestamp); call after raylib has polled the frame's input.</summary>
    public static void Until(long until)
    {
        long left = until - Stopwatch.GetTimestamp();
        if (left <= 0) return;
        if (WaitEvents != null) WaitEvents(left / (double)Stopwatch.Frequency);
        else PreciseSleep.For(left);
    }
}
