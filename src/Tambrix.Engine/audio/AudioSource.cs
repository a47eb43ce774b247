namespace Tambrix.Engine;

/// <summary>
/// Plays a clip through a mixer group. The engine mixes it once per frame, after the frame's work.
/// <para>A source sounds only while its object is active and it is enabled: disabling it,
/// deactivating or destroying its object stops it, and <see cref="Play"/> on an inactive source
/// does nothing. A source with <see cref="PlayOnAwake"/> starts each time it becomes active and
/// enabled. A clip that is not looping stops the source at its end and rewinds it.</para>
/// </summary>
public sealed class AudioSource : Component
{
    private AudioClip? clip;
    private double position;
    private float volume = 1f;
    private float pitch = 1f;

    /// <summary>Changing the clip stops the source and rewinds it.</summary>
    public AudioClip? Clip
    {
        get => clip;
        set
        {
            if (ReferenceEquals(clip, value)) return;
            clip = value;
            IsPlaying = false;
            position = 0;
        }
    }

    /// <summary>Amplitude factor, limited to 0 … 1.</summary>
    public float Volume
    {
        get => volume;
        set
        {
            if (!float.IsNaN(value)) volume = Math.Clamp(value, 0f, 1f);
        }
    }

    /// <summary>Playback speed factor (1 = as recorded), limited to 0 … 3.</summary>
    public float Pitch
    {
        get => pitch;
        set
        {
            if (!float.IsNaN(value)) pitch = Math.Clamp(value, 0f, 3f);
        }
    }

    public bool Loop { get; set; }

    public bool PlayOnAwake { get; set; }

    /// <summary>The mixer group this source plays through; null plays straight into master.</summary>
    public MixerGroup? Output { get; set; }

    public bool IsPlaying { get; private set; }

    /// <summary>Playback position in seconds within the clip; setting it seeks (0 … the clip's length).</summary>
    public new float Time
    {
        get => clip is null ? 0f : (float)(position / clip.SampleRate);
        set
        {
            if (clip is null || float.IsNaN(value)) return;
            position = Math.Clamp((double)value * clip.SampleRate, 0, clip.Frames);
        }
    }

    /// <summary>
    /// Starts the clip: from the start when it is already playing, otherwise from <see cref="Time"/>
    /// (the start, unless it was set). Nothing happens without a clip or while inactive.
    /// </summary>
    public void Play()
    {
        if (clip is null || !IsActiveAndEnabled) return;
        if (IsPlaying || position >= clip.Frames) position = 0;
        IsPlaying = true;
        Owner.GetComponent<EchoFilter>()?.Reset();
    }

    /// <summary>Stops and rewinds.</summary>
    public void Stop()
    {
        IsPlaying = false;
        position = 0;
    }

    protected internal override void OnEnable()
    {
        if (PlayOnAwake) Play();
    }

    protected internal override void OnDisable() => Stop();

    protected internal override void OnDestroy() => Stop();

    /// <summary>
    /// Adds this frame's sound into <paramref name="output"/>: the clip at the source's volume,
    /// through its echo filter when one is enabled beside it, times its group's gain. Advances
    /// the position; a clip that ends stops the source.
    /// </summary>
    /// <summary>As <see cref="MixInto"/> moves the position and stops at a clip's end, with no samples made.</summary>
    internal void AdvanceBy(int frames, int sampleRate)
    {
        if (clip is null) return;
        double step = pitch * (double)clip.SampleRate / sampleRate;
        if (!SampleMixer.Advance(clip.Frames, ref position, step, Loop, frames)) Stop();
    }

    internal void MixInto(Span<float> output, Span<float> scratch, AudioMixer mixer, int sampleRate)
    {
        if (clip is null) return;
        double step = pitch * (double)clip.SampleRate / sampleRate;
        bool playing = SampleMixer.Render(scratch, clip, ref position, step, Loop, volume);
        if (Owner.GetComponent<EchoFilter>() is { IsActiveAndEnabled: true } echo) echo.Process(scratch, sampleRate);
        SampleMixer.Accumulate(output, scratch, (Output ?? mixer.Master).EffectiveGain);
        if (!playing) Stop();
    }
}
