namespace Tambrix.Engine;

/// <summary>The frame clock: advanced by the host once per frame, read by components.</summary>
public sealed class FrameTime
{
    /// <summary>Seconds of the current frame (already capped by the host); 0 while <see cref="Hold"/> is set.</summary>
    public float DeltaTime { get; internal set; }

    /// <summary>The host's seconds for the current frame, also while the game is held.</summary>
    public float RealDeltaTime { get; internal set; }

    /// <summary>Seconds since the program started, summed from frame times; it stands still while held.</summary>
    public double Time { get; internal set; }

    /// <summary>Frames run so far; the current frame's number while it runs.</summary>
    public long FrameCount { get; internal set; }

    /// <summary>
    /// Holds the game still from the next frame on: frames pass no time to it and the keyboard is
    /// the interface's. Something that covers the whole window (an advert) sets it and moves
    /// itself by <see cref="RealDeltaTime"/>.
    /// </summary>
    public bool Hold { get; set; }

    internal void Advance(float dt)
    {
        RealDeltaTime = dt;
        DeltaTime = Hold ? 0f : dt;
        Time += DeltaTime;
        FrameCount++;
    }
}
