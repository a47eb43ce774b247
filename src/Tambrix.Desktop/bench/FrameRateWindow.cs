using System.Diagnostics;

namespace Tambrix.Desktop.Bench;

/// <summary>
/// The frame rate over the frames that count for a benchmark: those after the first
/// <c>--measure-after</c> frames (start-up and warm-up left out), with <c>--measure-score</c>
/// only while the run's score is at least that, and with <c>--measure-screen</c> only while the
/// screen shows that. Without any of them, every frame counts.
/// </summary>
public sealed class FrameRateWindow(long skipFrames, long minScore, ScreenPhase? screen = null)
{
    private long frames;
    private long ticks;

    /// <summary>Frames per second over the counted frames, or null when nothing was asked.</summary>
    public double? Fps => skipFrames <= 0 && minScore <= 0 && screen is null ? null : ticks > 0 ? frames * (double)Stopwatch.Frequency / ticks : 0;

    /// <summary>The frames counted so far.</summary>
    public long Frames => frames;

    /// <summary>One finished frame: its number (from 1), how long it took, the score it ended on and what it showed.</summary>
    public bool Count(long frame, long frameTicks, long score, ScreenPhase phase)
    {
        if (frame <= skipFrames || score < minScore || (screen is { } wanted && phase != wanted)) return false;
        frames++;
        ticks += frameTicks;
        return true;
    }
}
