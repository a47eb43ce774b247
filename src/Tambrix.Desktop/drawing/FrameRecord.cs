using System.Runtime.InteropServices;

namespace Tambrix.Desktop.Drawing;

/// <summary>
/// Everything a frame hands the GPU, byte for byte — the clear colour and size, then each batch's
/// vertices, runs, atlases and clip rectangles in order — next to the same for the frame last
/// shown. Two frames whose records are equal put the same pixels on the screen, so the second
/// need not be drawn at all. Comparing what goes to the GPU rather than the scene means no
/// painter's input can change the picture behind its back. Only values without padding go in
/// (numbers, colours, spans of the vertex struct), so equal frames give equal bytes. Reused from frame to frame: it
/// allocates only when a frame is larger than any before it.
/// </summary>
public sealed class FrameRecord
{
    // Room for the largest frames the game draws (a lost screen with its pop-ups is under 100 KB).
    private const int InitialBytes = 1 << 20;

    private byte[] current = new byte[InitialBytes];
    private byte[] shown = new byte[InitialBytes];
    private int currentLength;
    private int shownLength = -1;

    /// <summary>Starts the record of a new frame.</summary>
    public void Begin() => currentLength = 0;

    public void Add(ReadOnlySpan<byte> bytes)
    {
        if (currentLength + bytes.Length > current.Length)
            Array.Resize(ref current, Math.Max(current.Length * 2, currentLength + bytes.Length));
        bytes.CopyTo(current.AsSpan(currentLength));
        currentLength += bytes.Length;
    }

    public void Add<T>(ReadOnlySpan<T> values) where T : unmanaged => Add(MemoryMarshal.AsBytes(values));

    public void Add<T>(T value) where T : unmanaged => Add(MemoryMarshal.AsBytes(new ReadOnlySpan<T>(in value)));

    /// <summary>The frame recorded since <see cref="Begin"/> is the one on the screen.</summary>
    public bool SameAsShown => currentLength == shownLength && current.AsSpan(0, currentLength).SequenceEqual(shown.AsSpan(0, shownLength));

    /// <summary>The frame recorded since <see cref="Begin"/> has been drawn and shown.</summary>
    public void Shown()
    {
        (current, shown) = (shown, current);
        shownLength = currentLength;
        currentLength = 0;
    }

    /// <summary>The screen no longer holds the last frame (the window was uncovered): whatever comes next differs.</summary>
    public void Forget() => shownLength = -1;
}
