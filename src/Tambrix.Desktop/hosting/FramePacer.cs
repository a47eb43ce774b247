using System.Diagnostics;

namespace Tambrix.Desktop.Hosting;

/// <summary>
/// Keeps frames at or under a target rate. Each frame's deadline is one period after the last
/// one, so uneven sleeps average out to the exact rate; a frame that ends a little late makes up
/// for it on the next, one that ends more than a period late starts a new schedule instead of
/// racing to catch up. Waits sleep in 1 ms steps while far from
/// the deadline and spin for the last stretch, which is what hitting 300 fps needs.
/// </summary>
public sealed class FramePacer
{
    private static readonly long SpinTicks = Stopwatch.Frequency * 15 / 10_000; // 1.5 ms

    private long deadline;
    private bool scheduled;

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

    /// <summary>Waits until the next deadline for the target rate.</summary>
    public void Wait(int targetFps)
    {
        long until = NextDeadline(Stopwatch.GetTimestamp(), targetFps);
        while (true)
        {
            long left = until - Stopwatch.GetTimestamp();
            if (left <= 0) return;
            if (left > SpinTicks) Thread.Sleep(1);
            else Thread.SpinWait(64);
        }
    }
}
