using Tambrix.Engine;

namespace Tambrix.SceneData;

/// <summary>
/// The intro's sound, made in code to fit its cut: a rush of air that rises to the first explosion
/// (3.7 s in), a low thump on each explosion, a bright run of notes over the burst, and a chord
/// as the logos appear.
/// </summary>
internal static class IntroSound
{
    private const float Length = 12.8f;

    public static AudioClip Build()
    {
        var rush = AudioSynth.Noise("intro-rush", 3.9f, new Envelope(3.4f, 0.1f, 0.8f, 0.4f), 0.22f);
        var thumps = AudioSynth.Notes("intro-thumps", Length, Waveform.Sine, new Envelope(0.002f, 0.7f, 0f, 0.1f),
            [new Note(3.7f, 0.9f, 55f, 0.9f), new Note(10.1f, 0.9f, 49f, 0.9f)]);
        // A pentatonic run over the burst, climbing, then the tonic chord with the logos.
        Span<Note> run = stackalloc Note[18];
        int[] steps = [0, 2, 4, 7, 9, 12, 9, 7, 4, 7, 9, 12, 14, 16, 19, 16, 14, 12];
        for (int i = 0; i < run.Length; i++)
            run[i] = new Note(4.3f + i * 0.32f, 0.28f, AudioSynth.Frequency(69 + steps[i]), 0.32f);
        var sparkle = AudioSynth.Notes("intro-run", Length, Waveform.Triangle, Envelope.Pluck, run);
        var chord = AudioSynth.Notes("intro-chord", Length, Waveform.Sine, new Envelope(0.02f, 0.6f, 0.5f, 0.8f),
            [new Note(10.7f, 1.8f, AudioSynth.Frequency(57), 0.35f), new Note(10.7f, 1.8f, AudioSynth.Frequency(61), 0.3f),
             new Note(10.7f, 1.8f, AudioSynth.Frequency(64), 0.3f), new Note(10.7f, 1.8f, AudioSynth.Frequency(69), 0.25f)]);
        return AudioSynth.Layer("intro", rush, thumps, sparkle, chord);
    }
}
