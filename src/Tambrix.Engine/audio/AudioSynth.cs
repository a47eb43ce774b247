namespace Tambrix.Engine;

/// <summary>
/// Makes the game's clips in code: tones with envelopes, noise bursts, note sequences (chords are
/// notes that start together, arpeggios notes that follow each other) and layers of clips.
/// Everything is mono at <see cref="SampleRate"/>.
/// </summary>
public static class AudioSynth
{
    public const int SampleRate = 48000;

    /// <summary>Equal-tempered frequency of a MIDI note number (69 = A4 = 440 Hz).</summary>
    public static float Frequency(int midiNote) => 440f * MathF.Pow(2f, (midiNote - 69) / 12f);

    /// <summary>One note filling the clip; a glide when <paramref name="endFrequency"/> is not 0.</summary>
    public static AudioClip Tone(string name, float frequency, float seconds, Waveform wave, Envelope envelope, float volume = 0.5f, float endFrequency = 0f) =>
        Notes(name, seconds, wave, envelope, [new Note(0f, seconds, frequency, volume, endFrequency)]);

    public static AudioClip Noise(string name, float seconds, Envelope envelope, float volume = 0.5f) =>
        Notes(name, seconds, Waveform.Noise, envelope, [new Note(0f, seconds, 0f, volume)]);

    /// <summary>
    /// The frequencies one after another, each <paramref name="noteSeconds"/> long, the whole run
    /// <paramref name="repeats"/> times; the clip is exactly that long, so it loops seamlessly.
    /// </summary>
    public static AudioClip Arpeggio(string name, ReadOnlySpan<float> frequencies, float noteSeconds, int repeats, Waveform wave, Envelope envelope, float volume = 0.5f)
    {
        var notes = new Note[frequencies.Length * repeats];
        for (int r = 0; r < repeats; r++)
            for (int i = 0; i < frequencies.Length; i++)
            {
                int k = r * frequencies.Length + i;
                notes[k] = new Note(k * noteSeconds, noteSeconds, frequencies[i], volume);
            }
        return Notes(name, notes.Length * noteSeconds, wave, envelope, notes);
    }

    /// <summary>Every note summed into a clip of <paramref name="seconds"/>; parts of notes past the end are cut.</summary>
    public static AudioClip Notes(string name, float seconds, Waveform wave, Envelope envelope, ReadOnlySpan<Note> notes)
    {
        var samples = new float[(int)MathF.Round(seconds * SampleRate)];
        uint noise = 0x9E3779B9u;
        foreach (var note in notes)
        {
            int first = (int)MathF.Round(note.Start * SampleRate);
            int count = Math.Min((int)MathF.Round(note.Duration * SampleRate), samples.Length - first);
            float endFrequency = note.EndFrequency > 0f ? note.EndFrequency : note.Frequency;
            double phase = 0;
            for (int i = 0; i < count; i++)
            {
                if (first + i < 0) continue;
                float t = (float)i / SampleRate;
                float progress = (float)i / count;
                double frequency = note.Frequency + (endFrequency - note.Frequency) * progress;
                float value;
                if (wave == Waveform.Noise)
                {
                    noise ^= noise << 13;
                    noise ^= noise >> 17;
                    noise ^= noise << 5;
                    value = noise / (float)uint.MaxValue * 2f - 1f;
                }
                else value = Shape(wave, (float)phase);
                samples[first + i] += value * note.Volume * envelope.Level(t, note.Duration);
                phase += frequency / SampleRate;
                phase -= Math.Floor(phase);
            }
        }
        return new AudioClip(name, samples, SampleRate);
    }

    /// <summary>The clips summed sample by sample; as long as the longest.</summary>
    public static AudioClip Layer(string name, params ReadOnlySpan<AudioClip> layers)
    {
        int frames = 0;
        foreach (var layer in layers)
        {
            if (layer.Channels != 1 || layer.SampleRate != SampleRate) throw new ArgumentException($"Layer {layer.Name} is not a mono clip at {SampleRate} Hz.", nameof(layers));
            frames = Math.Max(frames, layer.Frames);
        }
        var samples = new float[frames];
        foreach (var layer in layers)
        {
            var source = layer.Samples;
            for (int i = 0; i < source.Length; i++) samples[i] += source[i];
        }
        return new AudioClip(name, samples, SampleRate);
    }

    /// <summary>One period of the wave at phase 0 … 1.</summary>
    private static float Shape(Waveform wave, float phase) => wave switch
    {
        Waveform.Sine => MathF.Sin(phase * MathF.Tau),
        Waveform.Square => phase < 0.5f ? 1f : -1f,
        Waveform.Triangle => phase < 0.5f ? 4f * phase - 1f : 3f - 4f * phase,
        Waveform.Saw => 2f * phase - 1f,
        _ => 0f,
    };
}
