using System.Diagnostics;
using Raylib_cs;

namespace Tambrix.Desktop.Hosting;

/// <summary>
/// How many pictures a second the monitor under the window shows: the most worth drawing. Asked
/// again about once a second, as the window may be dragged to another monitor, and not every
/// frame, since each answer is a round trip to the window system. A monitor that does not say
/// (a virtual display) counts as <see cref="Fallback"/>.
/// </summary>
public sealed class DisplayRate
{
    public const int Fallback = 60;

    private int rate = Fallback;
    private long nextCheck;

    /// <param name="now">A <see cref="Stopwatch"/> timestamp.</param>
    public int At(long now)
    {
        if (now < nextCheck) return rate;
        nextCheck = now + Stopwatch.Frequency;
        int reported = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
        rate = reported > 0 ? reported : Fallback;
        return rate;
    }
}
