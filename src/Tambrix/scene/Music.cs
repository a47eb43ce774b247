using Tambrix.Engine;

namespace Tambrix.SceneData;

/// <summary>
/// The game's music, composed here and rendered once per program run: the home screen's calm
/// loop of two eight-bar halves (C major, 92 beats a minute) and the run's livelier sixteen-bar
/// loop (A minor, 124 beats a minute). Each is pad chords, a bass line, an arpeggio, a melody and
/// light drums. Every note ends inside its bar, so each loop starts and ends on silence and joins
/// itself without a click; both play as loops, which the mixer wraps to the sample.
/// </summary>
public static class Music
{
    private const float HomeBeat = 60f / 92f;
    private const float RunBeat = 60f / 124f;

    /// <summary>A chord: its three tones (MIDI numbers, around middle C) and the bass's root.</summary>
    private readonly record struct Chord(int Low, int Mid, int High, int Root);

    /// <summary>A melody note: beat within its bar, length in beats, MIDI number.</summary>
    private readonly record struct Tune(float Beat, float Beats, int Midi);

    private static readonly Chord C = new(60, 64, 67, 48);
    private static readonly Chord Am = new(57, 60, 64, 45);
    private static readonly Chord F = new(57, 60, 65, 41);
    private static readonly Chord G = new(55, 59, 62, 43);
    private static readonly Chord Em = new(55, 59, 64, 40);
    private static readonly Chord Dm = new(57, 62, 65, 38);
    private static readonly Chord Cr = new(55, 60, 64, 48);
    private static readonly Chord E = new(56, 59, 64, 40);

    private static readonly Envelope PadEnvelope = new(0.25f, 0.6f, 0.7f, 0.45f);
    private static readonly Envelope BassEnvelope = new(0.008f, 0.3f, 0.55f, 0.06f);
    private static readonly Envelope ArpEnvelope = new(0.003f, 0.12f, 0.25f, 0.04f);
    private static readonly Envelope LeadEnvelope = new(0.015f, 0.25f, 0.55f, 0.1f);
    private static readonly Envelope DrumEnvelope = new(0.002f, 0.08f, 0.15f, 0.03f);

    private static readonly Lazy<AudioClip[]> clips = new(Render);

    private static Task? rendering;

    /// <summary>
    /// Set by the program: the scene's music then renders on the thread pool (started by the
    /// program, or else after the first frame), and a scene built before it is ready gets it the
    /// frame it is, instead of the first frame waiting for it.
    /// </summary>
    public static bool InBackground { get; set; }

    /// <summary>True once the pieces exist (asking for one before then renders it on the spot).</summary>
    public static bool Rendered => clips.IsValueCreated;

    /// <summary>Starts rendering on the thread pool, once; the task finishes when the music exists.</summary>
    public static Task RenderInBackground() => rendering ??= Task.Run(() => clips.Value);

    /// <summary>The home screen's music, looped.</summary>
    public static AudioClip Home() => clips.Value[0];

    /// <summary>The run's music, looped.</summary>
    public static AudioClip Run() => clips.Value[1];

    /// <summary>Every layer of every piece, one after another: on one thread beside the game, not on every core at once.</summary>
    private static AudioClip[] Render()
    {
        Chord[] homeA = [C, Am, F, G, C, Am, F, G];
        Chord[] homeB = [F, G, Em, Am, Dm, G, C, C];
        Chord[] run = [Am, F, Cr, G, Am, F, Cr, E, Dm, F, Cr, G, Am, F, G, Am];
        Tune[][] melodyA =
        [
            [new(0, 1, 76), new(1, 1, 74), new(2, 2, 72)],
            [new(0, 1.5f, 72), new(1.5f, 0.5f, 74), new(2, 2, 76)],
            [new(0, 1, 77), new(1, 1, 76), new(2, 1, 74), new(3, 1, 72)],
            [new(0, 3, 74), new(3, 1, 71)],
            [new(0, 1, 76), new(1, 1, 79), new(2, 2, 84)],
            [new(0, 1, 83), new(1, 1, 81), new(2, 2, 76)],
            [new(0, 1, 77), new(1, 1, 81), new(2, 1, 79), new(3, 1, 77)],
            [new(0, 2, 74), new(2, 1.5f, 71)],
        ];
        Tune[][] melodyB =
        [
            [new(0, 2, 81), new(2, 1, 79), new(3, 1, 77)],
            [new(0, 2, 79), new(2, 2, 74)],
            [new(0, 1, 76), new(1, 1, 79), new(2, 2, 83)],
            [new(0, 3, 81), new(3, 1, 79)],
            [new(0, 1, 77), new(1, 1, 76), new(2, 2, 74)],
            [new(0, 1, 74), new(1, 1, 76), new(2, 2, 79)],
            [new(0, 4, 76)],
            [new(0, 2, 72)],
        ];
        Tune[][] melodyRun =
        [
            [new(0, 1, 76), new(1, 0.5f, 74), new(1.5f, 0.5f, 72), new(2, 2, 69)],
            [new(0, 1, 72), new(1, 1, 74), new(2, 2, 76)],
            [new(0, 1, 79), new(1, 1, 76), new(2, 1, 74), new(3, 1, 72)],
            [new(0, 2, 74), new(2, 1, 79), new(3, 1, 74)],
            [new(0, 1, 76), new(1, 0.5f, 79), new(1.5f, 0.5f, 81), new(2, 2, 84)],
            [new(0, 1, 81), new(1, 1, 79), new(2, 2, 76)],
            [new(0, 1, 79), new(1, 1, 76), new(2, 1, 72), new(3, 1, 74)],
            [new(0, 3, 76)],
            [new(0, 2, 81), new(2, 1, 77), new(3, 1, 76)],
            [new(0, 2, 72), new(2, 2, 77)],
            [new(0, 1, 76), new(1, 1, 79), new(2, 2, 84)],
            [new(0, 2, 83), new(2, 2, 79)],
            [new(0, 1, 81), new(1, 1, 84), new(2, 1, 81), new(3, 1, 76)],
            [new(0, 2, 77), new(2, 2, 72)],
            [new(0, 1, 74), new(1, 1, 79), new(2, 2, 83)],
            [new(0, 3, 81)],
        ];

        var layers = new Func<AudioClip>[]
        {
            () => Pad("homeA.pad", homeA, HomeBeat, 0.05f),
            () => Bass("homeA.bass", homeA, HomeBeat, [0f, 2f, 3.5f], [0, 0, 7], 1.6f),
            () => Arpeggio("homeA.arp", homeA, HomeBeat, 2, [0, 1, 2, 3, 2, 1, 2, 1], 0.05f),
            () => Melody("homeA.lead", melodyA, HomeBeat, 0.1f),
            () => Drums("homeA.drums", homeA.Length, HomeBeat, kicks: [0f, 2f], snares: [], hats: [0.5f, 1.5f, 2.5f, 3.5f], 0.55f),
            () => Pad("homeB.pad", homeB, HomeBeat, 0.05f),
            () => Bass("homeB.bass", homeB, HomeBeat, [0f, 2f, 3.5f], [0, 0, 7], 1.6f),
            () => Arpeggio("homeB.arp", homeB, HomeBeat, 2, [0, 2, 1, 3, 1, 2, 0, 2], 0.05f),
            () => Melody("homeB.lead", melodyB, HomeBeat, 0.1f),
            () => Drums("homeB.drums", homeB.Length, HomeBeat, kicks: [0f, 2f, 2.5f], snares: [], hats: [0.5f, 1.5f, 2.5f, 3.5f], 0.55f),
            () => Pad("run.pad", run, RunBeat, 0.04f),
            () => Bass("run.bass", run, RunBeat, [0f, 0.5f, 1f, 1.5f, 2f, 2.5f, 3f, 3.5f], [0, 0, 12, 0, 7, 0, 12, 7], 0.45f),
            () => Arpeggio("run.arp", run, RunBeat, 4, [0, 1, 2, 3, 0, 1, 2, 3, 0, 1, 2, 3, 2, 1, 2, 3], 0.04f),
            () => Melody("run.lead", melodyRun, RunBeat, 0.1f),
            () => Drums("run.drums", run.Length, RunBeat, kicks: [0f, 1f, 2f, 3f], snares: [1f, 3f], hats: [0f, 0.5f, 1f, 1.5f, 2f, 2.5f, 3f, 3.5f], 1f),
        };
        var rendered = new AudioClip[layers.Length];
        for (int i = 0; i < layers.Length; i++) rendered[i] = layers[i]();
        var first = AudioSynth.Layer("homeFirstHalf", rendered.AsSpan(0, 5)).Samples;
        var second = AudioSynth.Layer("homeSecondHalf", rendered.AsSpan(5, 5)).Samples;
        return
        [
            new AudioClip("homeMusic", [.. first, .. second], AudioSynth.SampleRate),
            AudioSynth.Layer("standardMusic", rendered.AsSpan(10, 5)),
        ];
    }

    private static float Length(int bars, float beat) => bars * 4 * beat;

    /// <summary>Each chord held for its bar, softly swelling in.</summary>
    private static AudioClip Pad(string name, Chord[] chords, float beat, float volume) =>
        Bars(name, chords.Length, beat, Waveform.Triangle, PadEnvelope, bar =>
        {
            var c = chords[bar];
            return (c, -1, [Tone(0f, 4f, c.Low), Tone(0f, 4f, c.Mid), Tone(0f, 4f, c.High)]);
        }, volume);

    /// <summary>The root (plus a step in semitones) at the given beats of every bar.</summary>
    private static AudioClip Bass(string name, Chord[] chords, float beat, float[] beats, int[] steps, float beatsLong) =>
        Bars(name, chords.Length, beat, Waveform.Triangle, BassEnvelope, bar =>
        {
            var c = chords[bar];
            var notes = new (float, float, int)[beats.Length];
            for (int i = 0; i < beats.Length; i++)
            {
                float until = i + 1 < beats.Length ? beats[i + 1] : 4f;
                notes[i] = Tone(beats[i], MathF.Min(beatsLong, until - beats[i]), c.Root + steps[i]);
            }
            return (c, -1, notes);
        }, 0.2f);

    /// <summary>Chord tones an octave up, <paramref name="perBeat"/> to a beat, in the given order (3 is the low tone an octave higher).</summary>
    private static AudioClip Arpeggio(string name, Chord[] chords, float beat, int perBeat, int[] pattern, float volume) =>
        Bars(name, chords.Length, beat, Waveform.Sine, ArpEnvelope, bar =>
        {
            var c = chords[bar];
            float step = 1f / perBeat;
            var notes = new (float, float, int)[4 * perBeat];
            for (int i = 0; i < notes.Length; i++)
                notes[i] = Tone(i * step, step, pattern[i % pattern.Length] switch { 0 => c.Low, 1 => c.Mid, 2 => c.High, _ => c.Low + 12 } + 12);
            return (c, -1, notes);
        }, volume);

    private static (float Beat, float Beats, int Midi) Tone(float beat, float beats, int midi) => (beat, beats, midi);

    /// <summary>
    /// A layer made bar by bar: each distinct bar (by its chord and variant) is rendered once and
    /// copied wherever it recurs. Every note of a bar ends inside it, so the copies join cleanly.
    /// </summary>
    private static AudioClip Bars(string name, int bars, float beat, Waveform wave, Envelope envelope,
        Func<int, (Chord key, int variant, (float Beat, float Beats, int Midi)[] tones)> bar, float volume)
    {
        float barSeconds = 4 * beat;
        var samples = new float[(int)MathF.Round(Length(bars, beat) * AudioSynth.SampleRate)];
        var made = new Dictionary<(Chord, int), AudioClip>();
        for (int b = 0; b < bars; b++)
        {
            var (key, variant, tones) = bar(b);
            if (!made.TryGetValue((key, variant), out var one))
            {
                var notes = new Note[tones.Length];
                for (int i = 0; i < tones.Length; i++)
                    notes[i] = new Note(tones[i].Beat * beat, tones[i].Beats * beat, tones[i].Midi == 0 ? 0f : AudioSynth.Frequency(tones[i].Midi), volume);
                made[(key, variant)] = one = AudioSynth.Notes(name, barSeconds, wave, envelope, notes);
            }
            Add(samples, one, (int)MathF.Round(b * barSeconds * AudioSynth.SampleRate));
        }
        return new AudioClip(name, samples, AudioSynth.SampleRate);
    }

    private static void Add(float[] into, AudioClip clip, int at)
    {
        var source = clip.Samples;
        int n = Math.Min(source.Length, into.Length - at);
        for (int i = 0; i < n; i++) into[at + i] += source[i];
    }

    private static AudioClip Melody(string name, Tune[][] bars, float beat, float volume)
    {
        var notes = new List<Note>();
        for (int bar = 0; bar < bars.Length; bar++)
            foreach (var t in bars[bar])
                notes.Add(new Note((bar * 4 + t.Beat) * beat, t.Beats * beat, AudioSynth.Frequency(t.Midi), volume));
        return AudioSynth.Notes(name, Length(bars.Length, beat), Waveform.Triangle, LeadEnvelope, notes.ToArray());
    }

    /// <summary>A kick (a falling sine), a snare and hi-hats (noise bursts) at the given beats of one bar, repeated in every bar, scaled by <paramref name="level"/>.</summary>
    private static AudioClip Drums(string name, int bars, float beat, float[] kicks, float[] snares, float[] hats, float level)
    {
        float barSeconds = 4 * beat;
        var kick = new List<Note>();
        var noise = new List<Note>();
        foreach (float k in kicks) kick.Add(new Note(k * beat, 0.16f, 120f, 0.34f * level, 45f));
        foreach (float s in snares) noise.Add(new Note(s * beat, 0.14f, 0f, 0.08f * level));
        foreach (float h in hats) noise.Add(new Note(h * beat, 0.04f, 0f, 0.03f * level));
        var one = AudioSynth.Layer(name,
            AudioSynth.Notes(name + ".kick", barSeconds, Waveform.Sine, DrumEnvelope, kick.ToArray()),
            AudioSynth.Notes(name + ".noise", barSeconds, Waveform.Noise, DrumEnvelope, noise.ToArray()));
        var samples = new float[(int)MathF.Round(Length(bars, beat) * AudioSynth.SampleRate)];
        for (int b = 0; b < bars; b++) Add(samples, one, (int)MathF.Round(b * barSeconds * AudioSynth.SampleRate));
        return new AudioClip(name, samples, AudioSynth.SampleRate);
    }
}
