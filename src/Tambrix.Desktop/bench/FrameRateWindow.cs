using System.Diagnostics;

namespace Tambrix.Desktop.Bench;

/// <summary>
/// The frame rate over the frames that count for a benchmark: those after the first
/// <c>--measure-after</c> frames (start-up and warm-up left out) and, with <c>--measure-score</c>,
/// only while the run's score is at least that. Without either, every frame counts.
/// </summary>
public sealed class FrameRateWindow(long skipFrames, long minScore)
{
    private long frames;
    private long ticks;

    /// <summary>Frames per second over the counted frames, or null when nothing was asked.</summary>
    public double? Fps => skipFrames <= 0 && minScore <= 0 ? null : ticks > 0 ? frames * (double)Stopwatch.Frequency / ticks : 0;

    /// <summary>One finished frame: its number (from 1), how long it took, and the score it ended on.</summary>
    public void Count(long frame, long frameTicks, long score)
    {
        if (frame <= skipFrames || score < minScore) return;
        frames++;
        ticks += frameTicks;
    }
}
