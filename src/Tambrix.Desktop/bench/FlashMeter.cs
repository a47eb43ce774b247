using Raylib_cs;

namespace Tambrix.Desktop.Bench;

/// <summary>
/// Watches every drawn frame for general flashes, as WCAG 2.3.1 counts them: a change of the
/// relative luminance by 0.1 or more, the darker side below 0.8, over at least a quarter of the
/// screen between one frame and the next; a flash is a pair of opposing such changes, and more
/// than three flashes within one second fail. Reads the whole picture back each frame, so it is
/// for measuring only (<c>--measure-flashes</c>).
/// </summary>
public sealed unsafe class FlashMeter
{
    private const float Step = 0.1f;
    private const float DarkerBelow = 0.8f;
    private const float ScreenShare = 0.25f;

    private static readonly float[] Linear = LinearTable();

    private readonly List<(double Time, int Direction)> changes = [];
    private float[] previous = [];
    private float[] current = [];
    private bool primed;

    /// <summary>The largest share of the screen that moved by the step (up or down) between two frames.</summary>
    public double LargestShare { get; private set; }

    /// <summary>Frame-to-frame changes over a quarter of the screen or more.</summary>
    public int Changes => changes.Count;

    /// <summary>The most flashes (pairs of opposing changes) that fall within any one second.</summary>
    public int MostFlashesInASecond
    {
        get
        {
            int most = 0;
            for (int first = 0; first < changes.Count; first++)
            {
                int flashes = 0, open = 0;
                for (int i = first; i < changes.Count && changes[i].Time < changes[first].Time + 1.0; i++)
                {
                    if (open != 0 && changes[i].Direction == -open)
                    {
                        flashes++;
                        open = 0;
                    }
                    else
                    {
                        open = changes[i].Direction;
                    }
                }
                most = Math.Max(most, flashes);
            }
            return most;
        }
    }

    /// <summary>Reads the frame just drawn (before it is shown) and compares it with the one before; <paramref name="time"/> is the game's time.</summary>
    public void Sample(double time)
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            if (image.Format == PixelFormat.UncompressedR8G8B8A8)
                Add(time, new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4));
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>One frame as 8-bit sRGB red, green, blue and alpha per pixel, compared with the frame before (a frame of another size starts afresh).</summary>
    public void Add(double time, ReadOnlySpan<byte> rgba)
    {
        int pixels = rgba.Length / 4;
        if (pixels == 0) return;
        if (current.Length != pixels)
        {
            previous = new float[pixels];
            current = new float[pixels];
            primed = false;
        }
        for (int p = 0; p < pixels; p++)
            current[p] = 0.2126f * Linear[rgba[4 * p]] + 0.7152f * Linear[rgba[4 * p + 1]] + 0.0722f * Linear[rgba[4 * p + 2]];
        if (primed) Compare(time, pixels);
        (previous, current) = (current, previous);
        primed = true;
    }

    private void Compare(double time, int pixels)
    {
        int up = 0, down = 0;
        for (int p = 0; p < pixels; p++)
        {
            float before = previous[p], after = current[p];
            if (Math.Min(before, after) >= DarkerBelow) continue;
            if (after - before >= Step) up++;
            else if (before - after >= Step) down++;
        }
        double upShare = up / (double)pixels, downShare = down / (double)pixels;
        LargestShare = Math.Max(LargestShare, Math.Max(upShare, downShare));
        if (upShare >= ScreenShare) changes.Add((time, 1));
        if (downShare >= ScreenShare) changes.Add((time, -1));
    }

    private static float[] LinearTable()
    {
        var table = new float[256];
        for (int i = 0; i < 256; i++)
        {
            double c = i / 255.0;
            table[i] = (float)(c <= 0.04045 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4));
        }
        return table;
    }
}
