namespace Tambrix.Engine.Tests;

/// <summary>A headless scene whose sound the test mixes by hand, a block of frames at a time.</summary>
internal sealed class AudioRig
{
    public const int Rate = 48000;

    public AudioRig(Action<Scene> build) => Host = new HeadlessHost(build);

    public HeadlessHost Host { get; }

    public AudioMixer Mixer => Host.Loop.Audio.Mixer;

    /// <summary>The next <paramref name="frames"/> stereo frames, interleaved.</summary>
    public float[] Mix(int frames) => Host.Loop.Audio.Mix(Host.Scene, frames).ToArray();

    /// <summary>The left channel of the next frames.</summary>
    public float[] MixLeft(int frames)
    {
        var stereo = Mix(frames);
        var left = new float[frames];
        for (int i = 0; i < frames; i++) left[i] = stereo[2 * i];
        return left;
    }

    public static AudioClip Constant(float value, int frames, int rate = Rate) =>
        new("constant", Enumerable.Repeat(value, frames).ToArray(), rate);

    /// <summary>A source on its own object, playing the clip (not looping) into the group.</summary>
    public static AudioSource Source(Scene scene, AudioClip clip, MixerGroup? output = null, bool loop = false, string name = "source")
    {
        var source = scene.CreateObject(name).AddComponent(new AudioSource { Clip = clip, Output = output, Loop = loop });
        source.Play();
        return source;
    }
}
