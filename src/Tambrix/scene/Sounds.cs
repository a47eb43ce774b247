using Tambrix.Engine;

namespace Tambrix.SceneData;

/// <summary>
/// The game's sound effects and the loss clip, made in code once per program run and shared by
/// every scene load. Any part of the game plays one through
/// <see cref="UI.GameAudioController.PlayEffect"/>, on the effects group.
/// </summary>
public static class Sounds
{
    private static readonly Lazy<AudioClip> landing = new(() =>
        AudioSynth.Tone("landing", 620f, 0.12f, Waveform.Triangle, Envelope.Pluck, 0.45f, endFrequency: 990f));

    private static readonly Lazy<AudioClip> tick = new(() =>
        AudioSynth.Notes("tick", 0.25f, Waveform.Square, new Envelope(0.001f, 0.03f, 0f, 0.005f), [new Note(0f, 0.05f, 1320f, 0.35f)]));

    private static readonly Lazy<AudioClip> release = new(() =>
        AudioSynth.Tone("release", 440f, 0.08f, Waveform.Sine, new Envelope(0.002f, 0.05f, 0.2f, 0.02f), 0.3f, endFrequency: 300f));

    private static readonly Lazy<AudioClip> buttonClick = new(() =>
        AudioSynth.Tone("click", 1760f, 0.03f, Waveform.Triangle, new Envelope(0.001f, 0.015f, 0.1f, 0.008f), 0.22f));

    private static readonly Lazy<AudioClip> wheelTick = new(() =>
        AudioSynth.Tone("wheelTick", 2400f, 0.018f, Waveform.Triangle, new Envelope(0.0005f, 0.008f, 0.1f, 0.005f), 0.2f));

    // Half a second each, a click and then quiet: in turn they tick-tock twice a second.
    private static readonly Lazy<AudioClip> offerTick = new(() =>
        AudioSynth.Notes("offerTick", 0.5f, Waveform.Triangle, new Envelope(0.001f, 0.02f, 0.1f, 0.01f), [new Note(0f, 0.05f, 1568f, 0.25f)]));

    private static readonly Lazy<AudioClip> offerTock = new(() =>
        AudioSynth.Notes("offerTock", 0.5f, Waveform.Triangle, new Envelope(0.001f, 0.02f, 0.1f, 0.01f), [new Note(0f, 0.05f, 1175f, 0.25f)]));

    private static readonly Lazy<AudioClip> record = new(() =>
        Rising("record", [84, 88, 91, 96], 0.075f, 0.3f));

    private static readonly Lazy<AudioClip> bigRecord = new(() =>
        AudioSynth.Layer("bigRecord", Rising("bigRecordRun", [79, 84, 88, 91, 96, 100], 0.07f, 0.28f),
            AudioSynth.Notes("bigRecordChord", 0.9f, Waveform.Triangle, new Envelope(0.01f, 0.3f, 0.4f, 0.3f),
                [Chord(0.42f, 0.48f, 72), Chord(0.42f, 0.48f, 76), Chord(0.42f, 0.48f, 79)])));

    private static readonly Lazy<AudioClip> saveMe = new(() =>
        AudioSynth.Layer("saveMe",
            AudioSynth.Tone("saveMeRise", 330f, 0.35f, Waveform.Triangle, new Envelope(0.02f, 0.2f, 0.6f, 0.08f), 0.3f, endFrequency: 990f),
            Rising("saveMeSparkle", [88, 91, 96], 0.09f, 0.18f, start: 0.22f)));

    private static readonly Lazy<AudioClip> prize = new(() =>
        AudioSynth.Layer("prize", Rising("prizeRun", [79, 84, 88, 91], 0.1f, 0.28f),
            AudioSynth.Notes("prizeChord", 1.1f, Waveform.Triangle, new Envelope(0.01f, 0.35f, 0.45f, 0.35f),
                [Chord(0.4f, 0.7f, 72), Chord(0.4f, 0.7f, 76), Chord(0.4f, 0.7f, 79), Chord(0.4f, 0.7f, 84)])));

    private static readonly Lazy<AudioClip> advertReward = new(() =>
        AudioSynth.Notes("advertReward", 0.42f, Waveform.Square, new Envelope(0.002f, 0.1f, 0.3f, 0.08f),
            [new Note(0f, 0.08f, AudioSynth.Frequency(83), 0.12f), new Note(0.08f, 0.34f, AudioSynth.Frequency(88), 0.12f)]));

    // A slow fall through a minor line over a low drone: the run is over.
    private static readonly Lazy<AudioClip> loss = new(() =>
        AudioSynth.Layer("loss",
            AudioSynth.Notes("lossLine", 1.6f, Waveform.Triangle, new Envelope(0.01f, 0.15f, 0.6f, 0.12f),
                [Chord(0f, 0.3f, 67, 0.5f), Chord(0.3f, 0.3f, 66, 0.5f), Chord(0.6f, 0.3f, 65, 0.5f), Chord(0.9f, 0.7f, 64, 0.5f)]),
            AudioSynth.Notes("lossDrone", 1.6f, Waveform.Sine, new Envelope(0.05f, 0.4f, 0.5f, 0.5f), [Chord(0f, 1.6f, 40, 0.45f)])));

    /// <summary>A bright upward blip on every landing.</summary>
    public static AudioClip Landing() => landing.Value;

    /// <summary>One tick of the countdown warning; looped, it ticks four times a second.</summary>
    public static AudioClip Tick() => tick.Value;

    /// <summary>The dot leaving its ring.</summary>
    public static AudioClip Release() => release.Value;

    public static AudioClip ButtonClick() => buttonClick.Value;

    /// <summary>One peg of the gift wheel passing the pointer.</summary>
    public static AudioClip WheelTick() => wheelTick.Value;

    /// <summary>The gift wheel's prize.</summary>
    public static AudioClip Prize() => prize.Value;

    /// <summary>A rewarded advert paid out.</summary>
    public static AudioClip AdvertReward() => advertReward.Value;

    /// <summary>The save-me offer's clock, ticking and tocking while it runs.</summary>
    public static AudioClip OfferTick() => offerTick.Value;

    public static AudioClip OfferTock() => offerTock.Value;

    /// <summary>A new record during a run, and its rarer, grander form.</summary>
    public static AudioClip Record() => record.Value;

    public static AudioClip BigRecord() => bigRecord.Value;

    public static AudioClip SaveMe() => saveMe.Value;

    /// <summary>The run is lost.</summary>
    public static AudioClip Loss() => loss.Value;

    private static AudioClip Rising(string name, int[] midiNotes, float step, float volume, float start = 0f)
    {
        var notes = new Note[midiNotes.Length];
        for (int i = 0; i < notes.Length; i++)
            notes[i] = new Note(start + i * step, i == notes.Length - 1 ? step * 3f : step * 1.6f, AudioSynth.Frequency(midiNotes[i]), volume);
        float length = start + (notes.Length - 1) * step + step * 3f;
        return AudioSynth.Notes(name, length, Waveform.Sine, new Envelope(0.003f, 0.06f, 0.4f, 0.04f), notes);
    }

    private static Note Chord(float start, float duration, int midi, float volume = 0.12f) =>
        new(start, duration, AudioSynth.Frequency(midi), volume);
}
