namespace Tambrix.Desktop.Audio;

/// <summary>
/// A single-producer, single-consumer ring of float samples. The main thread writes mixed sound
/// ahead; the audio device's thread reads it. Neither side locks or allocates: each side owns
/// one counter and reads the other's with acquire/release ordering.
/// </summary>
public sealed class SampleRing
{
    private readonly float[] samples;
    private readonly int mask;
    private long written;
    private long read;
    private long underruns;
    private long demanded;

    /// <param name="capacity">Samples the ring holds; rounded up to a power of two.</param>
    public SampleRing(int capacity)
    {
        int size = 1;
        while (size < capacity) size <<= 1;
        samples = new float[size];
        mask = size - 1;
    }

    public int Capacity => samples.Length;

    /// <summary>Samples written and not yet read.</summary>
    public int Buffered => (int)(Volatile.Read(ref written) - Volatile.Read(ref read));

    /// <summary>Reads that found fewer samples than asked for.</summary>
    public long Underruns => Volatile.Read(ref underruns);

    /// <summary>Samples the reader has asked for in all, silence padding included: how much the device has played.</summary>
    public long Demanded => Volatile.Read(ref demanded);

    /// <summary>Producer side. Writes what fits and returns how many samples that was.</summary>
    public int Write(ReadOnlySpan<float> source)
    {
        long w = written;
        int free = samples.Length - (int)(w - Volatile.Read(ref read));
        int n = Math.Min(free, source.Length);
        int at = (int)(w & mask);
        int first = Math.Min(n, samples.Length - at);
        source[..first].CopyTo(samples.AsSpan(at));
        source[first..n].CopyTo(samples);
        Volatile.Write(ref written, w + n);
        return n;
    }

    /// <summary>Consumer side. Fills the whole destination, with silence past what was buffered.</summary>
    public int Read(Span<float> destination)
    {
        long r = read;
        int available = (int)(Volatile.Read(ref written) - r);
        int n = Math.Min(available, destination.Length);
        int at = (int)(r & mask);
        int first = Math.Min(n, samples.Length - at);
        samples.AsSpan(at, first).CopyTo(destination);
        samples.AsSpan(0, n - first).CopyTo(destination[first..]);
        destination[n..].Clear();
        if (n < destination.Length) underruns++;
        Volatile.Write(ref read, r + n);
        Volatile.Write(ref demanded, demanded + destination.Length);
        return n;
    }
}
