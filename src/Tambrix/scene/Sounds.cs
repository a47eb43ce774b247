using Tambrix.Engine;

namespace Tambrix.SceneData;

/// <summary>The playfield's sound effects, made in code.</summary>
public static class Sounds
{
    /// <summary>A bright upward blip on every landing.</summary>
    public static AudioClip Landing() =>
        AudioSynth.Tone("landing", 620f, 0.12f, Waveform.Triangle, Envelope.Pluck, 0.45f, endFrequency: 990f);

    /// <summary>One tick of the countdown warning; looped, it ticks four times a second.</summary>
    public static AudioClip Tick() =>
        AudioSynth.Notes("tick", 0.25f, Waveform.Square, new Envelope(0.001f, 0.03f, 0f, 0.005f), [new Note(0f, 0.05f, 1320f, 0.35f)]);
}
