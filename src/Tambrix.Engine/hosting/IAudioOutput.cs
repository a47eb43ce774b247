namespace Tambrix.Engine;

/// <summary>
/// Where mixed sound goes. Once per frame the loop asks how many stereo frames the output wants
/// and hands it that many, mixed on the main thread; a real device keeps a little queued ahead.
/// </summary>
public interface IAudioOutput
{
    int SampleRate { get; }

    /// <summary>Stereo frames the output can take now, given the frame that just ran.</summary>
    int FramesWanted(float frameSeconds);

    /// <summary>The most stereo frames <see cref="FramesWanted"/> ever asks for: the mix's buffers are made this large up front.</summary>
    int MaxFramesWanted { get; }

    /// <summary>Interleaved stereo samples, left then right, -1 … 1.</summary>
    void Write(ReadOnlySpan<float> interleaved);

    /// <summary>
    /// The output plays nothing, so the loop only moves the sources on, exactly as a mix would,
    /// without making a sample: clips still end and loops still turn at the same moments.
    /// </summary>
    bool Discards => false;
}
