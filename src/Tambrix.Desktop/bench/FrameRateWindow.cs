using System.Diagnostics;

namespace Tambrix.Desktop.Bench;

/// <summary>
/// The frame rate over the frames that count for a benchmark: those after the first
/// <c>--measure-after</c> frames (start-up and warm-up left out), with <c>--measure-score</c>
/// only while the run's score is at least that, and with <c>--measure-screen</c> only while the
/// screen shows that. Without any of them, every frame counts. Given the process's CPU time
/// at each frame's end, it also tells what share of a core the counted frames used.
/// </summary>
public sealed class FrameRateWindow(long skipFrames, long minScore, ScreenPhase? screen = null)
{
    private long frames;
    private long ticks;
    private long cpu;
    private long cpuTicks;
    private long lastCpu = -1;

    /// <summary>Frames per second over the counted frames, or null when nothing was asked.</summary>
    public double? Fps => !Asked ? null : ticks > 0 ? frames * (double)Stopwatch.Frequency / ticks : 0;

    /// <summary>The process's CPU time over the counted frames as a share of their wall time (0.5: half a core), or null when it was not given.</summary>
    public double? CpuShare => cpu > 0 && cpuTicks > 0 ? cpu / 1e9 / (cpuTicks / (double)Stopwatch.Frequency) : null;

    /// <summary>Whether any frame is to be counted (something was asked).</summary>
    public bool Asked => skipFrames > 0 || minScore > 0 || screen is not null;

    /// <summary>The frames counted so far.</summary>
    public long Frames => frames;

    /// <summary>
    /// One finished frame: its number (from 1), how long it took, the score it ended on and what
    /// it showed; and, when measured, the process's CPU time in nanoseconds at its end (<see cref="ProcessCpu"/>).
    /// </summary>
    public bool Count(long frame, long frameTicks, long score, ScreenPhase phase, long cpuAtEnd = 0)
    {
        long before = lastCpu;
        lastCpu = cpuAtEnd;
        if (frame <= skipFrames || score < minScore || (screen is { } wanted && phase != wanted)) return false;
        frames++;
        ticks += frameTicks;
        // The very first frame's start is not known: it counts for the rate only.
        if (before < 0) return true;
        cpu += cpuAtEnd - before;
        cpuTicks += frameTicks;
        return true;
    }
}
