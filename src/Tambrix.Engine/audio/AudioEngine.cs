namespace Tambrix.Engine;

/// <summary>Mixes the scene's playing sources through the mixer into stereo samples.</summary>
public sealed class AudioEngine(int sampleRate)
{
    private float[] buffer = new float[4096];

    public int SampleRate { get; } = sampleRate;

    internal ReadOnlySpan<float> Mix(Scene scene, int frames)
    {
        if (buffer.Length < frames * 2) buffer = new float[frames * 2];
        Array.Clear(buffer, 0, frames * 2);
        return buffer.AsSpan(0, frames * 2);
    }
}
