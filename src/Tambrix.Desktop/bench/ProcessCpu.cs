using System.Runtime.InteropServices;

namespace Tambrix.Desktop.Bench;

/// <summary>
/// The CPU time of the whole process — every thread, user and system — as the kernel counts it
/// for /proc/PID/stat, but to the nanosecond and without reading a file, so a benchmark can add
/// it up frame by frame. Linux only; elsewhere 0.
/// </summary>
public static partial class ProcessCpu
{
    private const int ProcessCpuTimeClock = 2; // CLOCK_PROCESS_CPUTIME_ID

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public nint Seconds;
        public nint Nanoseconds;
    }

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, out TimeSpec time);

    public static long Nanoseconds() =>
        OperatingSystem.IsLinux() && ClockGetTime(ProcessCpuTimeClock, out var t) == 0 ? t.Seconds * 1_000_000_000L + t.Nanoseconds : 0;
}
