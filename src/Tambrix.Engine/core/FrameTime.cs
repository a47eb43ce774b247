namespace Tambrix.Engine;

/// <summary>The frame clock: advanced by the host once per frame, read by components.</summary>
public sealed class FrameTime
{
    /// <summary>Seconds of the current frame (already capped by the host).</summary>
    public float DeltaTime { get; internal set; }

    /// <summary>Seconds since the program started, summed from frame times.</summary>
    public double Time { get; internal set; }

    /// <summary>Frames run so far; the current frame's number while it runs.</summary>
    public long FrameCount { get; internal set; }

    internal void Advance(float dt)
    {
        DeltaTime = dt;
        Time += dt;
        FrameCount++;
    }
}
