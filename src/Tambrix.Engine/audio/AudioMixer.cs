namespace Tambrix.Engine;

/// <summary>
/// The groups every source plays through — master, and music and effects under it — and the
/// exposed level parameters "MusicVolume" and "EffectsVolume" in decibels: 0 dB is unity,
/// −80 dB and below is silence. One mixer per program run; its levels survive scene loads.
/// </summary>
public sealed class AudioMixer
{
    public const string MusicVolume = "MusicVolume";
    public const string EffectsVolume = "EffectsVolume";

    /// <summary>The quietest level; at or below it a group is silent.</summary>
    public const float SilenceDb = -80f;

    /// <summary>The loudest level a group accepts.</summary>
    public const float MaxDb = 20f;

    public AudioMixer()
    {
        Master = new MixerGroup("Master", null);
        Music = new MixerGroup("Music", Master);
        Effects = new MixerGroup("Effects", Master);
    }

    public MixerGroup Master { get; }

    public MixerGroup Music { get; }

    public MixerGroup Effects { get; }

    /// <summary>
    /// Sets an exposed level, limited to <see cref="SilenceDb"/> … <see cref="MaxDb"/>.
    /// False, and nothing changes, for an unknown name or a value that is not a number.
    /// </summary>
    public bool SetFloat(string name, float decibels)
    {
        if (Exposed(name) is not { } group || float.IsNaN(decibels)) return false;
        group.VolumeDb = decibels;
        return true;
    }

    /// <summary>Reads an exposed level in decibels; false (and 0) for an unknown name.</summary>
    public bool GetFloat(string name, out float decibels)
    {
        if (Exposed(name) is not { } group)
        {
            decibels = 0f;
            return false;
        }
        decibels = group.VolumeDb;
        return true;
    }

    /// <summary>Amplitude factor of a level: 10^(dB/20), and exactly 0 at or below −80 dB.</summary>
    public static float DecibelsToGain(float decibels) =>
        decibels <= SilenceDb ? 0f : MathF.Pow(10f, decibels / 20f);

    private MixerGroup? Exposed(string name) => name switch
    {
        MusicVolume => Music,
        EffectsVolume => Effects,
        _ => null,
    };
}
