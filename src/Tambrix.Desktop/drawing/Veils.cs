namespace Tambrix.Desktop.Drawing;

/// <summary>
/// Plain translucent layers over the whole window (the dimmer behind a message) that are not
/// drawn but folded into the colours of everything drawn before them: blending is linear, so a
/// colour veiled before it is drawn gives the picture the veil would have made, and the software
/// renderer is spared a blended pass over every pixel. A veil works out in bytes as the
/// renderer's own blend does, so a surface under it comes out the same to the last bit; only the
/// edges of what it covered may differ by one step. In drawing order; the ones still to come apply.
/// </summary>
public sealed class Veils
{
    /// <summary>More veils at once than any screen stacks; the earliest beyond this are drawn as they are.</summary>
    public const int Capacity = 4;

    private readonly Raylib_cs.Color[] colors = new Raylib_cs.Color[Capacity];
    private readonly int[] places = new int[Capacity];
    private int count;
    private int next;

    /// <summary>True while a veil is still to come over what is drawn now.</summary>
    public bool Active => next < count;

    /// <summary>Forgets every veil.</summary>
    public void Clear()
    {
        count = 0;
        next = 0;
    }

    /// <summary>A veil over what is drawn before it, the graphic at this place in drawing order; past <see cref="Capacity"/> the earliest is drawn after all.</summary>
    public void Add(int place, Raylib_cs.Color color)
    {
        if (count == Capacity)
        {
            Array.Copy(colors, 1, colors, 0, Capacity - 1);
            Array.Copy(places, 1, places, 0, Capacity - 1);
            count--;
        }
        colors[count] = color;
        places[count++] = place;
    }

    /// <summary>
    /// Drawing has come to the graphic at this place: true when it is the next veil, which is then
    /// not drawn and no longer applies to what follows.
    /// </summary>
    public bool Pass(int place)
    {
        if (next >= count || places[next] != place) return false;
        next++;
        return true;
    }

    /// <summary>A colour as it shows through the veils still to come; its own opacity is kept.</summary>
    public Raylib_cs.Color Apply(Raylib_cs.Color c)
    {
        for (int i = next; i < count; i++)
        {
            var v = colors[i];
            int keep = 255 - v.A;
            c = new Raylib_cs.Color(Blend(c.R, v.R, v.A, keep), Blend(c.G, v.G, v.A, keep), Blend(c.B, v.B, v.A, keep), c.A);
        }
        return c;
    }

    private static byte Blend(byte under, byte veil, int alpha, int keep) => (byte)Math.Min(255, Scale(under, keep) + Scale(veil, alpha));

    /// <summary>x · y / 255 rounded to the nearest, in integers.</summary>
    private static int Scale(int x, int y)
    {
        int t = x * y + 128;
        return (t + (t >> 8)) >> 8;
    }
}
