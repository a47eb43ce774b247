namespace Tambrix.Engine;

/// <summary>
/// The mixing arithmetic, as functions of their arguments only: render a clip into a stereo
/// buffer, run an echo line over it, add it into the output at a gain, limit the output.
/// Buffers are interleaved stereo, left then right.
/// </summary>
internal static class SampleMixer
{
    /// <summary>
    /// Overwrites <paramref name="stereo"/> with the clip from <paramref name="position"/> (in clip
    /// frames) on, times <paramref name="volume"/>, moving <paramref name="step"/> clip frames per
    /// output frame with linear interpolation. A loop wraps to its start; otherwise the buffer is
    /// silent after the clip's end. Returns false when the clip has ended; then the position is
    /// the clip's length.
    /// </summary>
    public static bool Render(Span<float> stereo, AudioClip clip, ref double position, double step, bool loop, float volume)
    {
        var samples = clip.Samples;
        int frames = clip.Frames;
        int channels = clip.Channels;
        int count = stereo.Length / 2;
        double pos = position;
        for (int i = 0; i < count; i++)
        {
            if (pos >= frames)
            {
                if (!loop || frames == 0)
                {
                    stereo[(2 * i)..].Clear();
                    position = frames;
                    return false;
                }
                pos %= frames;
            }
            int i0 = (int)pos;
            int i1 = i0 + 1;
            if (i1 >= frames) i1 = loop ? 0 : i0;
            float frac = (float)(pos - i0);
            float left = Lerp(samples[i0 * channels], samples[i1 * channels], frac);
            float right = channels == 2 ? Lerp(samples[i0 * 2 + 1], samples[i1 * 2 + 1], frac) : left;
            stereo[2 * i] = left * volume;
            stereo[2 * i + 1] = right * volume;
            pos += step;
        }
        if (pos >= frames)
        {
            if (!loop || frames == 0)
            {
                position = frames;
                return false;
            }
            pos %= frames;
        }
        position = pos;
        return true;
    }

    /// <summary>
    /// Moves <paramref name="position"/> as <see cref="Render"/> does for <paramref name="count"/>
    /// output frames, step by step with the same arithmetic, so the position (and whether the clip
    /// ended) comes out the same to the bit; returns false when the clip has ended.
    /// </summary>
    public static bool Advance(int frames, ref double position, double step, bool loop, int count)
    {
        double pos = position;
        // A clip at the output's rate moves a whole frame per frame: whole numbers add exactly, so the walk is one sum.
        if (step == 1.0 && frames > 0 && pos == Math.Floor(pos) && pos < int.MaxValue)
        {
            double end = pos + count;
            if (loop) position = end % frames;
            else position = Math.Min(end, frames);
            return loop || end < frames;
        }
        for (int i = 0; i < count; i++)
        {
            if (pos >= frames)
            {
                if (!loop || frames == 0)
                {
                    position = frames;
                    return false;
                }
                pos %= frames;
            }
            pos += step;
        }
        if (pos >= frames)
        {
            if (!loop || frames == 0)
            {
                position = frames;
                return false;
            }
            pos %= frames;
        }
        position = pos;
        return true;
    }

    /// <summary>
    /// A feedback echo in place: each sample becomes dry × input + wet × the line's sample, and the
    /// line takes input + decay × what it held, so the copy returns every line length, scaled by
    /// decay each time. <paramref name="index"/> is where the line is read and written next.
    /// </summary>
    public static void Echo(Span<float> stereo, Span<float> line, ref int index, float decay, float wet, float dry)
    {
        int at = index;
        for (int i = 0; i < stereo.Length; i++)
        {
            float delayed = line[at];
            float input = stereo[i];
            stereo[i] = input * dry + delayed * wet;
            line[at] = input + delayed * decay;
            if (++at == line.Length) at = 0;
        }
        index = at;
    }

    public static void Accumulate(Span<float> output, ReadOnlySpan<float> input, float gain)
    {
        if (gain == 0f) return;
        for (int i = 0; i < output.Length; i++) output[i] += input[i] * gain;
    }

    /// <summary>Limits every sample to -1 … 1; a sample that is not a number becomes silence.</summary>
    public static void Limit(Span<float> output)
    {
        for (int i = 0; i < output.Length; i++)
        {
            float s = output[i];
            output[i] = float.IsNaN(s) ? 0f : Math.Clamp(s, -1f, 1f);
        }
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
