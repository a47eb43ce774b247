namespace Tambrix.Engine;

/// <summary>
/// The program's sound: the <see cref="AudioMixer"/> and the software mix. One per program run;
/// it survives scene loads. After each frame the loop asks it for as many stereo frames as the
/// output wants. The buffers are made for the most the output ever asks (a stall asks for far more
/// than a frame's worth, and growing then would allocate in the middle of play); they grow only
/// for an output that asks beyond that, and are reused.
/// </summary>
public sealed class AudioEngine(int sampleRate, int maxFrames)
{
    private float[] buffer = new float[Math.Max(4096, maxFrames * 2)];
    private float[] scratch = new float[Math.Max(4096, maxFrames * 2)];

    public int SampleRate { get; } = sampleRate;

    public AudioMixer Mixer { get; } = new();

    /// <summary>
    /// Every playing source of the scene, in creation order, summed into interleaved stereo and
    /// limited to -1 … 1; the sources advance by <paramref name="frames"/>. The span is valid
    /// until the next call.
    /// </summary>
    internal ReadOnlySpan<float> Mix(Scene scene, int frames)
    {
        int n = frames * 2;
        if (buffer.Length < n)
        {
            buffer = new float[n];
            scratch = new float[n];
        }
        var output = buffer.AsSpan(0, n);
        var work = scratch.AsSpan(0, n);
        output.Clear();
        var sources = scene.AudioSources;
        int count = sources.Count;
        for (int i = 0; i < count; i++)
            if (sources[i] is { IsPlaying: true, IsActiveAndEnabled: true } source)
                source.MixInto(output, work, Mixer, SampleRate);
        SampleMixer.Limit(output);
        return output;
    }

    /// <summary>Moves every playing source of the scene on by <paramref name="frames"/> as <see cref="Mix"/> would, making no sound.</summary>
    internal void Advance(Scene scene, int frames)
    {
        var sources = scene.AudioSources;
        int count = sources.Count;
        for (int i = 0; i < count; i++)
            if (sources[i] is { IsPlaying: true, IsActiveAndEnabled: true } source)
                source.AdvanceBy(frames, SampleRate);
    }
}
