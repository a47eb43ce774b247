namespace Tambrix.Engine;

/// <summary>
/// Loudness over a note, in seconds: a rise to full over <see cref="Attack"/>, a fall to
/// <see cref="Sustain"/> (0 … 1) over <see cref="Decay"/>, held, then a fade to silence over the
/// last <see cref="Release"/> seconds of the note. The release lies inside the note, so a note
/// never sounds past its end and a loop of notes joins without a click.
/// </summary>
public readonly record struct Envelope(float Attack, float Decay, float Sustain, float Release)
{
    /// <summary>Full level from start to end, with 5 ms edges against clicks.</summary>
    public static readonly Envelope Flat = new(0.005f, 0f, 1f, 0.005f);

    /// <summary>A quick strike that dies away: plucked notes, pops, ticks.</summary>
    public static readonly Envelope Pluck = new(0.003f, 0.15f, 0.25f, 0.05f);

    /// <summary>Level at <paramref name="t"/> seconds into a note of <paramref name="duration"/> seconds.</summary>
    public float Level(float t, float duration)
    {
        if (t < 0f || t >= duration) return 0f;
        float level;
        if (t < Attack) level = t / Attack;
        else if (t < Attack + Decay) level = 1f - (1f - Sustain) * (t - Attack) / Decay;
        else level = Sustain;
        float left = duration - t;
        if (left < Release) level *= left / Release;
        return level;
    }
}
