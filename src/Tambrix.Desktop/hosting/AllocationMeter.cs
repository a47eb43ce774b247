namespace Tambrix.Desktop.Hosting;

/// <summary>
/// Bytes the main thread allocates per frame in steady play: frames within the first
/// <see cref="WarmupFrames"/> after a scene load (or the program's start) are left out, and so are
/// any frame in which a scene was loaded and frames the host marks as not play (the one that
/// writes the screenshot, one in which the window system handed the window back); everything else counts.
/// </summary>
public sealed class AllocationMeter
{
    public const int WarmupFrames = 60;

    private int lastLoads;
    private int framesSinceLoad;
    private long frameStart;

    public AllocationMeter(int sceneLoads) => lastLoads = sceneLoads;

    public long SteadyFrames { get; private set; }

    public long SteadyBytes { get; private set; }

    public double BytesPerFrame => SteadyFrames == 0 ? 0 : (double)SteadyBytes / SteadyFrames;

    public void BeginFrame() => frameStart = GC.GetAllocatedBytesForCurrentThread();

    public void EndFrame(int sceneLoads, bool play = true)
    {
        long bytes = GC.GetAllocatedBytesForCurrentThread() - frameStart;
        if (sceneLoads != lastLoads)
        {
            lastLoads = sceneLoads;
            framesSinceLoad = 0;
            return;
        }
        if (++framesSinceLoad <= WarmupFrames || !play) return;
        SteadyFrames++;
        SteadyBytes += bytes;
    }
}
