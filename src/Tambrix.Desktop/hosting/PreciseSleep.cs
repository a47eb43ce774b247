using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Tambrix.Desktop.Hosting;

/// <summary>
/// Sleeps for a stretch shorter than a millisecond where the system can: nanosleep on Linux and
/// macOS wakes within tens of microseconds. Elsewhere whole milliseconds, rounded down, so the
/// pacer's spin covers the remainder.
/// </summary>
public static partial class PreciseSleep
{
    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public nint Seconds;
        public nint Nanoseconds;
    }

    [LibraryImport("libc", EntryPoint = "nanosleep")]
    private static partial int NanoSleep(in TimeSpec request, nint remaining);

    private static readonly bool HasNanoSleep = OperatingSystem.IsLinux() || OperatingSystem.IsMacOS();

    /// <summary>Sleeps about this many <see cref="Stopwatch"/> ticks (never much more).</summary>
    public static void For(long ticks)
    {
        if (ticks <= 0) return;
        if (HasNanoSleep)
        {
            long ns = (long)(ticks * (1_000_000_000.0 / Stopwatch.Frequency));
            NanoSleep(new TimeSpec { Seconds = (nint)(ns / 1_000_000_000), Nanoseconds = (nint)(ns % 1_000_000_000) }, 0);
            return;
        }
        int ms = (int)(ticks * 1000 / Stopwatch.Frequency);
        if (ms > 0) Thread.Sleep(ms);
    }
}
