namespace Tambrix.Desktop.Drawing;

/// <summary>
/// Places glyph images on one texture: rows of glyphs, tallest first, each with a clear border of
/// <see cref="Padding"/> pixels so neighbours never bleed into each other when the atlas is
/// filtered. The texture is a power of two on each side and grows until every glyph fits — raylib's
/// own atlas guessed its size from the glyphs' area and dropped the glyphs that did not fit
/// ("Failed to package character").
/// </summary>
public static class GlyphAtlas
{
    public const int Padding = 4;

    /// <summary>Where each glyph goes (its top-left corner, inside the padding) and the texture's size.</summary>
    public static (int X, int Y)[] Pack(ReadOnlySpan<(int Width, int Height)> glyphs, out int width, out int height)
    {
        long area = 0;
        int widest = 1;
        foreach (var (w, h) in glyphs)
        {
            area += (long)(w + 2 * Padding) * (h + 2 * Padding);
            widest = Math.Max(widest, w + 2 * Padding);
        }
        int[] order = new int[glyphs.Length];
        for (int i = 0; i < order.Length; i++) order[i] = i;
        var sizes = glyphs.ToArray();
        Array.Sort(order, (a, b) => sizes[b].Height != sizes[a].Height ? sizes[b].Height.CompareTo(sizes[a].Height) : a.CompareTo(b));

        width = PowerOfTwo(Math.Max(widest, (int)Math.Ceiling(Math.Sqrt(area))));
        var places = new (int X, int Y)[glyphs.Length];
        while (true)
        {
            int used = Shelves(sizes, order, width, places);
            if (used <= width)
            {
                height = PowerOfTwo(used);
                return places;
            }
            width *= 2;
        }
    }

    /// <summary>Fills rows left to right; returns the height used.</summary>
    private static int Shelves((int Width, int Height)[] sizes, int[] order, int width, (int X, int Y)[] places)
    {
        int x = 0, y = 0, row = 0;
        foreach (int i in order)
        {
            var (w, h) = sizes[i];
            if (x + w + 2 * Padding > width)
            {
                x = 0;
                y += row;
                row = 0;
            }
            places[i] = (x + Padding, y + Padding);
            x += w + 2 * Padding;
            row = Math.Max(row, h + 2 * Padding);
        }
        return Math.Max(1, y + row);
    }

    private static int PowerOfTwo(int n)
    {
        int p = 1;
        while (p < n) p *= 2;
        return p;
    }
}
