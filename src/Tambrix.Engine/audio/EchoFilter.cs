namespace Tambrix.Engine;

/// <summary>
/// An echo on the <see cref="AudioSource"/> of its own object, applied while the filter is enabled:
/// the sound comes back every <see cref="DelayMs"/>, each time scaled by <see cref="DecayRatio"/>.
/// The delay line is allocated when the filter wakes, and again only when the delay changes;
/// it is cleared whenever the filter is enabled or its source starts.
/// </summary>
public sealed class EchoFilter : Component
{
    public const float MinDelayMs = 10f;
    public const float MaxDelayMs = 5000f;

    private float[] line = [];
    private int index;
    private float delayMs = 500f;
    private float decayRatio = 0.5f;
    private float wetMix = 1f;
    private float dryMix = 1f;

    /// <summary>Time until the echo returns, <see cref="MinDelayMs"/> … <see cref="MaxDelayMs"/>.</summary>
    public float DelayMs
    {
        get => delayMs;
        set
        {
            if (!float.IsNaN(value)) delayMs = Math.Clamp(value, MinDelayMs, MaxDelayMs);
        }
    }

    /// <summary>Factor each echo takes on the way round the line, 0 … 1.</summary>
    public float DecayRatio
    {
        get => decayRatio;
        set => decayRatio = Unit(value, decayRatio);
    }

    /// <summary>Level of the echoes in the output, 0 … 1.</summary>
    public float WetMix
    {
        get => wetMix;
        set => wetMix = Unit(value, wetMix);
    }

    /// <summary>Level of the source's own sound in the output, 0 … 1.</summary>
    public float DryMix
    {
        get => dryMix;
        set => dryMix = Unit(value, dryMix);
    }

    protected internal override void Awake() => Fit(Scene.Audio.SampleRate);

    protected internal override void OnEnable() => Reset();

    internal void Reset()
    {
        Array.Clear(line);
        index = 0;
    }

    /// <summary>Runs the echo over one source's interleaved stereo sound, in place.</summary>
    internal void Process(Span<float> stereo, int sampleRate)
    {
        Fit(sampleRate);
        SampleMixer.Echo(stereo, line, ref index, decayRatio, wetMix, dryMix);
    }

    /// <summary>Sizes the line to the delay: two samples (left, right) per frame of delay.</summary>
    private void Fit(int sampleRate)
    {
        int frames = Math.Max(1, (int)Math.Round(delayMs * sampleRate / 1000.0));
        if (line.Length == frames * 2) return;
        line = new float[frames * 2];
        index = 0;
    }

    private static float Unit(float value, float current) => float.IsNaN(value) ? current : Math.Clamp(value, 0f, 1f);
}
