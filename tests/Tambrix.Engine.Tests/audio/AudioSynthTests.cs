/*
 * Checks generated clips by measuring them: length from the frame count, pitch from the number of
 * rising zero crossings, and loudness from the sample range. RisingCrossings does the pitch part,
 * and since it counts whole cycles, a second of 440 Hz should give about 440. The envelope and
 * note-to-frequency functions are checked directly against known values.
 */
namespace Tambrix.Engine.Tests;

public sealed class AudioSynthTests
{
    /// <summary>
    /// In a 1 s note the attack ends at 0.1 and the decay at 0.3, 0.5 is held until 0.6, and the
    /// release fills the last 0.4 s. So 0.2 s is halfway down the decay, at 0.75, and 0.8 s halfway
    /// through the release, at 0.25.
    /// </summary>
    private static readonly Envelope Adsr = new(Attack: 0.1f, Decay: 0.2f, Sustain: 0.5f, Release: 0.4f);

    [Theory]
    [InlineData(-0.01f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.05f, 0.5f)]
    [InlineData(0.2f, 0.75f)]
    [InlineData(0.4f, 0.5f)]
    [InlineData(0.8f, 0.25f)]
    [InlineData(1f, 0f)]
    [InlineData(1.5f, 0f)]
    public void The_envelope_rises_falls_holds_and_fades_inside_the_note(float t, float level) =>
        Assert.Equal(level, Adsr.Level(t, duration: 1f), 1e-5f);

    /// <summary>
    /// Each semitone multiplies by 2^(1/12) counted from note 69 at 440 Hz, so 12 notes up doubles
    /// the frequency.
    /// </summary>
    [Theory]
    [InlineData(69, 440f)]
    [InlineData(81, 880f)]
    [InlineData(57, 220f)]
    [InlineData(60, 261.6256f)]
    public void Midi_notes_are_equal_tempered(int note, float hertz) => Assert.Equal(hertz, AudioSynth.Frequency(note), 1e-3f);

    [Theory]
    [InlineData(Waveform.Sine)]
    [InlineData(Waveform.Square)]
    [InlineData(Waveform.Triangle)]
    [InlineData(Waveform.Saw)]
    public void A_tone_has_its_frequency_and_stays_under_its_volume(Waveform wave)
    {
        var clip = AudioSynth.Tone("tone", 440f, 1f, wave, Envelope.Flat, volume: 0.5f);
        Assert.Equal(AudioSynth.SampleRate, clip.Frames);
        Assert.Equal(1f, clip.Length);
        Assert.InRange(RisingCrossings(clip.Samples), 438, 442);
        foreach (float v in clip.Samples) Assert.InRange(v, -0.5f, 0.5f);
    }

    [Fact]
    public void A_glide_moves_steadily_to_its_end_frequency()
    {
        // 200 → 600 Hz over a second: 300 Hz on average in the first half, 500 Hz in the second.
        var clip = AudioSynth.Tone("sweep", 200f, 1f, Waveform.Sine, Envelope.Flat, endFrequency: 600f);
        int half = clip.Frames / 2;
        // Half a second at 300 Hz on average gives 150 cycles, and at 500 Hz gives 250.
        Assert.InRange(RisingCrossings(clip.Samples[..half]), 148, 152);
        Assert.InRange(RisingCrossings(clip.Samples[half..]), 248, 252);
    }

    [Fact]
    public void A_noise_burst_is_bounded_and_not_silent()
    {
        var clip = AudioSynth.Noise("burst", 0.2f, Envelope.Pluck, volume: 0.7f);
        float peak = 0f;
        foreach (float v in clip.Samples) peak = Math.Max(peak, Math.Abs(v));
        Assert.InRange(peak, 0.3f, 0.7f);
    }

    [Fact]
    public void An_arpeggio_lasts_exactly_its_notes_and_starts_and_ends_silent_so_it_loops()
    {
        float[] chord = [AudioSynth.Frequency(60), AudioSynth.Frequency(64), AudioSynth.Frequency(67)];
        var clip = AudioSynth.Arpeggio("arp", chord, 0.125f, repeats: 2, Waveform.Triangle, Envelope.Pluck);
        Assert.Equal(6 * 0.125f * AudioSynth.SampleRate, clip.Frames);
        Assert.Equal(0f, clip.Samples[0]);
        Assert.InRange(Math.Abs(clip.Samples[^1]), 0f, 1e-3f);

        int noteFrames = clip.Frames / 6;
        // Note 3 is the first chord note again, in the second repeat: 261.6 Hz * 0.125 s is about
        // 33 cycles. Note 5 is the third chord note, 392 Hz, with 49.
        Assert.InRange(RisingCrossings(clip.Samples[(3 * noteFrames)..(4 * noteFrames)]), 31, 34);
        Assert.InRange(RisingCrossings(clip.Samples[(5 * noteFrames)..]), 48, 50);
    }

    [Fact]
    public void Layers_sum_and_last_as_long_as_the_longest()
    {
        var low = AudioSynth.Tone("low", 100f, 0.5f, Waveform.Square, Envelope.Flat, volume: 0.25f);
        var high = AudioSynth.Tone("high", 300f, 0.25f, Waveform.Square, Envelope.Flat, volume: 0.25f);
        var both = AudioSynth.Layer("both", low, high);
        Assert.Equal(low.Frames, both.Frames);
        // Frame 1000 lies inside both tones, while the tenth from the end is past the shorter one
        // and must equal the low tone alone.
        Assert.Equal(low.Samples[1000] + high.Samples[1000], both.Samples[1000]);
        Assert.Equal(low.Samples[^10], both.Samples[^10]);
        Assert.Throws<ArgumentException>(() => AudioSynth.Layer("bad", low, new AudioClip("stereo", new float[4], AudioSynth.SampleRate, 2)));
    }

    private static int RisingCrossings(ReadOnlySpan<float> samples)
    {
        int n = 0;
        // A sample of exactly 0 counts as already risen, so a crossing through it is counted once.
        // A start at 0 is not counted, which is one reason for the margins above.
        for (int i = 1; i < samples.Length; i++)
            if (samples[i - 1] < 0f && samples[i] >= 0f) n++;
        return n;
    }
}
