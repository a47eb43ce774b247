namespace Tambrix.Desktop.Drawing;

/// <summary>
/// Where a text's lines break inside a width, and at which size it is drawn. Lines break at "\n"
/// and, when a line would pass the width, at its last space (inside a word if it has none). With
/// best fit the size shrinks a pixel at a time, down to the smallest allowed, until every line
/// fits without breaking a word and the lines fit the height. Line height equals the size.
/// Everything is measured from the font's advances, and laid out again only when the text, the
/// font or the box changes; the arrays only ever grow.
/// </summary>
public sealed class TextLayout
{
    private const float Slack = 0.5f;

    private float[] sums = new float[TextBuffers.ReservedChars + 1];
    private int[] byteAt = new int[TextBuffers.ReservedChars + 1];
    private int[] lineStart = new int[16];
    private int[] lineEnd = new int[16];
    private float[] lineWidth = new float[16];
    private TextBuffers.Slot? source;
    private int version = -1;
    private int generation = -1;
    private IGlyphAdvances? font;
    private float requested = -1f, smallest, maxWidth = -1f, maxHeight = -1f;
    private bool bestFit;
    private bool brokeWord;
    private float scale, spacing;

    public int LineCount { get; private set; }

    private ReadOnlySpan<char> text => source is null ? default : source.Chars;

    /// <summary>The size the text is drawn at, in pixels.</summary>
    public float Size { get; private set; }

    public int LineStartByte(int line) => byteAt[lineStart[line]];

    public int LineEndByte(int line) => byteAt[lineEnd[line]];

    public float LineWidth(int line) => lineWidth[line];

    /// <summary>Lays the slot's text out again if anything it depends on changed.</summary>
    public void Update(TextBuffers.Slot slot, IGlyphAdvances font, int fontGeneration, float size, float minSize, bool bestFit, float width, float height)
    {
        if (slot.Version == version && fontGeneration == generation && ReferenceEquals(font, this.font) && size == requested
            && minSize == smallest && bestFit == this.bestFit && width == maxWidth && height == maxHeight) return;
        version = slot.Version;
        generation = fontGeneration;
        this.font = font;
        requested = size;
        smallest = minSize;
        this.bestFit = bestFit;
        maxWidth = width;
        maxHeight = height;
        source = slot;
        Measure(font);

        float s = Math.Max(1f, size);
        Break(s);
        if (bestFit)
        {
            float floor = Math.Max(1f, Math.Min(minSize, s));
            while (s > floor && !Fits(s))
            {
                s = Math.Max(floor, s - 1f);
                Break(s);
            }
        }
        Size = s;
        Overflows = !Fits(s);
    }

    /// <summary>The text does not fit its box even at the size it is drawn at: a line passes the width, a word is broken or the lines pass the height.</summary>
    public bool Overflows { get; private set; }

    /// <summary>Horizontal offset of the caret before character <paramref name="index"/> from the start of its line, and that line.</summary>
    public float CaretOffset(int index, out int line)
    {
        index = Math.Clamp(index, 0, text.Length);
        line = LineCount - 1;
        for (int i = 0; i < LineCount; i++)
        {
            if (index > lineEnd[i] && i < LineCount - 1) continue;
            line = i;
            break;
        }
        int from = lineStart[line];
        int to = Math.Clamp(index, from, lineEnd[line]);
        return Width(from, to);
    }

    private void Measure(IGlyphAdvances font)
    {
        int n = text.Length;
        if (sums.Length < n + 1)
        {
            sums = new float[Math.Max(n + 1, sums.Length * 2)];
            byteAt = new int[sums.Length];
        }
        float sum = 0f;
        int bytes = 0;
        for (int i = 0; i < n; i++)
        {
            sums[i] = sum;
            byteAt[i] = bytes;
            char c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < n && char.IsLowSurrogate(text[i + 1]))
            {
                sum += font.Advance(char.ConvertToUtf32(c, text[i + 1]));
                bytes += 4;
                sums[++i] = sum;
                byteAt[i] = bytes;
                continue;
            }
            sum += font.Advance(c);
            bytes += c < 0x80 ? 1 : c < 0x800 ? 2 : 3;
        }
        sums[n] = sum;
        byteAt[n] = bytes;
    }

    private float Width(int from, int to) => to <= from ? 0f : (sums[to] - sums[from]) * scale + (to - from - 1) * spacing;

    private void Break(float size)
    {
        scale = font!.Scale(size);
        spacing = font.Spacing(size);
        LineCount = 0;
        brokeWord = false;
        int start = 0, lastSpace = -1;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c == '\n')
            {
                AddLine(start, i);
                start = i + 1;
                lastSpace = -1;
                continue;
            }
            if (c == ' ')
            {
                lastSpace = i;
                continue;
            }
            if (i == start || Width(start, i + 1) <= maxWidth + Slack) continue;
            if (lastSpace > start)
            {
                AddLine(start, lastSpace);
                start = lastSpace + 1;
            }
            else
            {
                AddLine(start, i);
                start = i;
                brokeWord = true;
            }
            lastSpace = -1;
        }
        AddLine(start, text.Length);
    }

    private void AddLine(int from, int to)
    {
        while (to > from && text[to - 1] == ' ') to--;
        if (LineCount == lineStart.Length)
        {
            Array.Resize(ref lineStart, LineCount * 2);
            Array.Resize(ref lineEnd, LineCount * 2);
            Array.Resize(ref lineWidth, LineCount * 2);
        }
        lineStart[LineCount] = from;
        lineEnd[LineCount] = to;
        lineWidth[LineCount] = Width(from, to);
        LineCount++;
    }

    private bool Fits(float size)
    {
        if (brokeWord || LineCount * size > maxHeight + Slack) return false;
        for (int i = 0; i < LineCount; i++)
            if (lineWidth[i] > maxWidth + Slack) return false;
        return true;
    }
}
