using System.Diagnostics;

namespace Tambrix.Desktop.Hosting;

/// <summary>
/// Keeps frames at or under a target rate. Each frame's deadline is one period after the last
/// one, so uneven sleeps average out to the exact rate; a frame that ends a little late makes up
/// for it on the next, one that ends more than a period late starts a new schedule instead of
/// racing to catch up. A wait sleeps until shortly before the deadline and spins only the last
/// fraction of a millisecond, so an idle screen costs a sliver of a core even at 300 fps. After a
/// frame that drew nothing there is no picture to time: the wait only sleeps, and it ends early
/// when the window has an event, so the next frame answers input at once.
/// </summary>
public sealed class FramePacer
{
    /// <summary>What a sleep may overshoot by: the wait wakes this early and spins the rest.</summary>
    private static readonly long SpinTicks = Stopwatch.Frequency / 5_000; // 0.2 ms

    private long deadline;
    private bool scheduled;

    // The first sleep binds the native call and sets the sleeper up, which allocates: done here,
    // not in whichever frame of steady play first finishes early (on a busy machine, a late one).
    public FramePacer()
    {
        PreciseSleep.For(1);
        EventWait.Until(0);
    }

    /// <summary>The deadline for a frame that ends at <paramref name="now"/> (0 or fewer frames per second: no wait).</summary>
    public long NextDeadline(long now, int targetFps)
    {
        if (targetFps <= 0)
        {
            scheduled = false;
            return now;
        }
        long period = Stopwatch.Frequency / targetFps;
        long next = deadline + period;
        deadline = scheduled && now - next <= period ? next : now;
        scheduled = true;
        return deadline;
    }

    /// <summary>
    /// Waits until the next deadline for the target rate; after a frame that was not drawn
    /// (<paramref name="drew"/> false), or until the window has an event, but not before
    /// <paramref name="earliest"/> (a <see cref="Stopwatch"/> timestamp).
    /// </summary>
    public void Wait(int targetFps, bool drew = true, long earliest = 0)
    {
        long until = NextDeadline(Stopwatch.GetTimestamp(), targetFps);
        if (!drew)
        {
            EventWait.Until(until);
            PreciseSleep.For(Math.Min(earliest, until) - Stopwatch.GetTimestamp());
            return;
        }
        long left = until - Stopwatch.GetTimestamp() - SpinTicks;
        if (left > 0) PreciseSleep.For(left);
        while (Stopwatch.GetTimestamp() < until) Thread.SpinWait(16);
    }
}
