using System.Buffers.Binary;

namespace Tambrix.Desktop.Drawing;

/// <summary>
/// Which characters a TrueType font has a glyph for, read from its character map (the Windows
/// Unicode tables: format 4 for the basic plane, format 12 for all of it). raylib draws a
/// character a font lacks as the font's empty box, so the game asks this first and takes such a
/// character from a fallback font. A file it cannot read has no characters.
/// </summary>
public sealed class TrueTypeCoverage
{
    private readonly (int First, int Last)[] ranges;

    private TrueTypeCoverage((int First, int Last)[] ranges) => this.ranges = ranges;

    public bool Has(int codepoint)
    {
        int lo = 0, hi = ranges.Length - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >>> 1;
            if (codepoint < ranges[mid].First) hi = mid - 1;
            else if (codepoint > ranges[mid].Last) lo = mid + 1;
            else return true;
        }
        return false;
    }

    public static TrueTypeCoverage Read(ReadOnlySpan<byte> font)
    {
        var ranges = new List<(int First, int Last)>();
        try
        {
            Collect(font, ranges);
        }
        catch (ArgumentOutOfRangeException)
        {
            // A truncated or damaged table: whatever was read before it stands.
        }
        ranges.Sort((a, b) => a.First.CompareTo(b.First));
        return new TrueTypeCoverage([.. ranges]);
    }

    private static void Collect(ReadOnlySpan<byte> font, List<(int First, int Last)> ranges)
    {
        int tables = U16(font, 4);
        int cmap = -1;
        for (int i = 0; i < tables; i++)
        {
            int record = 12 + 16 * i;
            if (font.Slice(record, 4).SequenceEqual("cmap"u8)) cmap = (int)U32(font, record + 8);
        }
        if (cmap < 0) return;
        int subtables = U16(font, cmap + 2);
        int best = -1, bestFormat = 0;
        for (int i = 0; i < subtables; i++)
        {
            int record = cmap + 4 + 8 * i;
            int platform = U16(font, record), encoding = U16(font, record + 2);
            if (platform != 3 || (encoding != 1 && encoding != 10)) continue;
            int offset = cmap + (int)U32(font, record + 4);
            int format = U16(font, offset);
            if (format == 12 || (format == 4 && bestFormat != 12)) (best, bestFormat) = (offset, format);
        }
        if (bestFormat == 12) Format12(font, best, ranges);
        else if (bestFormat == 4) Format4(font, best, ranges);
    }

    private static void Format4(ReadOnlySpan<byte> font, int table, List<(int First, int Last)> ranges)
    {
        int segments = U16(font, table + 6) / 2;
        int ends = table + 14, starts = ends + 2 * segments + 2, deltas = starts + 2 * segments, offsets = deltas + 2 * segments;
        for (int s = 0; s < segments; s++)
        {
            int first = U16(font, starts + 2 * s), last = U16(font, ends + 2 * s);
            if (first == 0xFFFF || last < first) continue;
            int delta = U16(font, deltas + 2 * s);
            int rangeOffset = U16(font, offsets + 2 * s);
            int open = -1;
            for (int c = first; c <= last + 1; c++)
            {
                // Glyph 0 is the "missing" box: a character that maps to it is not in the font.
                bool has = c <= last && (rangeOffset == 0
                    ? ((c + delta) & 0xFFFF) != 0
                    : U16(font, offsets + 2 * s + rangeOffset + 2 * (c - first)) != 0);
                if (has && open < 0) open = c;
                if (!has && open >= 0)
                {
                    ranges.Add((open, c - 1));
                    open = -1;
                }
            }
        }
    }

    private static void Format12(ReadOnlySpan<byte> font, int table, List<(int First, int Last)> ranges)
    {
        long groups = U32(font, table + 12);
        for (long g = 0; g < groups; g++)
        {
            int group = table + 16 + (int)(12 * g);
            ranges.Add(((int)U32(font, group), (int)U32(font, group + 4)));
        }
    }

    private static int U16(ReadOnlySpan<byte> data, int at) => BinaryPrimitives.ReadUInt16BigEndian(data.Slice(at, 2));

    private static uint U32(ReadOnlySpan<byte> data, int at) => BinaryPrimitives.ReadUInt32BigEndian(data.Slice(at, 4));
}
