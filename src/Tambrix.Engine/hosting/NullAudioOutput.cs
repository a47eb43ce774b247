namespace Tambrix.Engine;

/// <summary>
/// Plays nothing but keeps time: it asks for exactly one frame's worth of sound, so clips end
/// and loops turn as they would on a device.
/// </summary>
public sealed class NullAudioOutput(int sampleRate = 48000) : IAudioOutput
{
    private double owed;

    public int SampleRate { get; } = sampleRate;

    /// <remarks>A frame is never longer than the loop's cap; one more for the fraction carried over.</remarks>
    public int MaxFramesWanted => (int)Math.Ceiling(GameLoop.MaxFrameTime * SampleRate) + 1;

    public int FramesWanted(float frameSeconds)
    {
        owed += frameSeconds * SampleRate;
        int n = (int)owed;
        owed -= n;
        return n;
    }

    public void Write(ReadOnlySpan<float> interleaved) { }

    public bool Discards => true;
}
