namespace Tambrix.Engine;

/// <summary>
/// A bus of the <see cref="AudioMixer"/>: sources routed to it are scaled by its level and by the
/// levels of the groups above it. Levels are set through <see cref="AudioMixer.SetFloat"/>.
/// </summary>
public sealed class MixerGroup
{
    private float volumeDb;

    internal MixerGroup(string name, MixerGroup? parent)
    {
        Name = name;
        Parent = parent;
    }

    public string Name { get; }

    public MixerGroup? Parent { get; }

    /// <summary>The group's own level in decibels, <see cref="AudioMixer.SilenceDb"/> … <see cref="AudioMixer.MaxDb"/>.</summary>
    public float VolumeDb
    {
        get => volumeDb;
        internal set
        {
            volumeDb = Math.Clamp(value, AudioMixer.SilenceDb, AudioMixer.MaxDb);
            Gain = AudioMixer.DecibelsToGain(volumeDb);
        }
    }

    /// <summary>The group's own amplitude factor.</summary>
    public float Gain { get; private set; } = 1f;

    /// <summary>The factor a source routed here gets: this group's gain times every parent's.</summary>
    public float EffectiveGain => Parent is null ? Gain : Gain * Parent.EffectiveGain;

    public override string ToString() => Name;
}
