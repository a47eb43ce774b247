using Raylib_cs;
using Tambrix.Platform.Logging;

namespace Tambrix.Desktop.Drawing;

/// <summary>
/// One interface font: glyphs rasterised by raylib from the game's own TrueType face (and from a
/// fallback face for a character it lacks), only for the characters texts have shown — nothing
/// before the first text that uses the face, so the first frame waits for a few dozen glyphs, not
/// hundreds, and an unused face costs nothing. The first character that comes after the font was
/// built also brings in the rest of printable ASCII and the common punctuation (dashes, quotes, the
/// bullet, the ellipsis), so later texts — a "Breathe in…" in the middle of play — rarely need
/// another rebuild, which allocates.
/// If no glyph can be made, raylib's built-in font. Load only after the window exists.
/// </summary>
public sealed unsafe class FontBook : IDisposable, IGlyphAdvances
{
    /// <summary>Glyphs are rasterised this tall and scaled (with mipmaps) to the size drawn.</summary>
    public const int BaseSize = 72;

    private readonly ILog log;
    private readonly HashSet<int> codepoints = [];
    private readonly Dictionary<int, int> indices = [];
    private float[] advances = [];
    private int fallbackIndex;
    private bool dirty;
    private bool loaded;
    private bool grown;

    private readonly IReadOnlyList<FontFace> faces;
    private bool failed;

    /// <param name="faces">Where glyphs come from, in order of preference; the first has '?'.</param>
    public FontBook(ILog log, IReadOnlyList<FontFace> faces)
    {
        this.log = log;
        this.faces = faces;
        // raylib draws a character it has no glyph for as '?'.
        codepoints.Add('?');
        Font = Raylib.GetFontDefault();
        ReadAdvances();
    }

    /// <summary>A text asked for characters the font does not have yet: <see cref="Refresh"/> will rebuild it.</summary>
    public bool Dirty => dirty;

    public Font Font { get; private set; }

    /// <summary>Letter spacing raylib needs at a size: its built-in font is drawn with a tenth of the size between letters.</summary>
    public float Spacing(float size) => loaded ? 0f : size / 10f;

    /// <summary>How far a character moves the pen at <see cref="Font"/>'s base size.</summary>
    public float Advance(int codepoint) => advances[GlyphIndex(codepoint)];

    /// <summary>How far the glyph at an index of <see cref="Font"/> moves the pen at the base size.</summary>
    public float AdvanceAt(int index) => advances[index];

    /// <summary>Where a character's glyph is in <see cref="Font"/>; a character it lacks is drawn as '?'.</summary>
    public int GlyphIndex(int codepoint) => indices.TryGetValue(codepoint, out int i) ? i : fallbackIndex;

    /// <summary>Pixels per unit of <see cref="Advance"/> at a drawn size.</summary>
    public float Scale(float size) => size / Font.BaseSize;

    /// <summary>Makes sure every character of the text will have a glyph.</summary>
    public void Require(ReadOnlySpan<char> text)
    {
        if (failed) return;
        foreach (var r in text.EnumerateRunes())
            if (r.Value >= 32 && codepoints.Add(r.Value)) Grow();
    }

    public void Require(char c)
    {
        if (!failed && c >= 32 && !char.IsSurrogate(c) && codepoints.Add(c)) Grow();
    }

    private void Grow()
    {
        dirty = true;
        if (!loaded || grown) return;
        grown = true;
        for (int c = 32; c < 127; c++) codepoints.Add(c);
        for (int c = 0x2010; c <= 0x2027; c++) codepoints.Add(c);
    }

    /// <summary>Rebuilds the font when a text asked for new characters; true when it changed. Call before drawing.</summary>
    public bool Refresh()
    {
        if (!dirty) return false;
        dirty = false;
        int[] list = [.. codepoints];
        Array.Sort(list);
        if (Build(list) is not { } font)
        {
            failed = true;
            log.Warn($"Could not load the font {faces[0].Name}; texts use raylib's built-in font.");
            return false;
        }
        Unload();
        Font = font;
        loaded = true;
        ReadAdvances();
        return true;
    }

    /// <summary>
    /// Rasterises each character with the first face that has it (a character none has is left
    /// out and drawn as '?') and packs all of them on one atlas of our own.
    /// </summary>
    private Font? Build(int[] list)
    {
        var groups = new List<int>[faces.Count];
        for (int f = 0; f < faces.Count; f++) groups[f] = [];
        foreach (int c in list)
        {
            int f = 0;
            while (f < faces.Count && !faces[f].Has(c)) f++;
            if (f < faces.Count) groups[f].Add(c);
        }
        int total = 0;
        var parts = new (nint Glyphs, int Count)[faces.Count];
        for (int f = 0; f < faces.Count; f++)
        {
            if (groups[f].Count == 0) continue;
            byte[] data = faces[f].Data!;
            int[] wanted = [.. groups[f]];
            GlyphInfo* glyphs;
            fixed (byte* d = data)
            fixed (int* cp = wanted)
                glyphs = Raylib.LoadFontData(d, data.Length, BaseSize, cp, wanted.Length, FontType.Default);
            if (glyphs is null) continue;
            parts[f] = ((nint)glyphs, wanted.Length);
            total += wanted.Length;
        }
        if (total == 0) return null;

        var merged = (GlyphInfo*)Raylib.MemAlloc((uint)(total * sizeof(GlyphInfo)));
        int at = 0;
        foreach (var (glyphs, count) in parts)
        {
            if (glyphs == 0) continue;
            Buffer.MemoryCopy((void*)glyphs, merged + at, (long)(total - at) * sizeof(GlyphInfo), (long)count * sizeof(GlyphInfo));
            Raylib.MemFree((void*)glyphs);
            at += count;
        }
        var sizes = new (int Width, int Height)[total];
        for (int i = 0; i < total; i++) sizes[i] = (merged[i].Image.Width, merged[i].Image.Height);
        var places = GlyphAtlas.Pack(sizes, out int width, out int height);

        // Grey-alpha like raylib's own atlas: white, with the glyph's coverage as its alpha.
        var atlas = new Image
        {
            Width = width,
            Height = height,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedGrayAlpha,
            Data = Raylib.MemAlloc((uint)(width * height * 2)),
        };
        var pixels = (byte*)atlas.Data;
        for (int p = 0; p < width * height; p++)
        {
            pixels[2 * p] = 255;
            pixels[2 * p + 1] = 0;
        }
        var recs = (Rectangle*)Raylib.MemAlloc((uint)(total * sizeof(Rectangle)));
        for (int i = 0; i < total; i++)
        {
            var image = merged[i].Image;
            var (x, y) = places[i];
            var source = (byte*)image.Data;
            recs[i] = new Rectangle(x, y, image.Width, image.Height);
            // LoadFontData hands back one byte of coverage per pixel (a blank image for the space).
            if (image.Data is null || image.Format != PixelFormat.UncompressedGrayscale) continue;
            for (int row = 0; row < image.Height; row++)
                for (int col = 0; col < image.Width; col++)
                    pixels[2 * ((y + row) * width + x + col) + 1] = source[row * image.Width + col];
        }
        // The chain of smaller levels is made here, before the upload: one made on the GPU
        // (glGenerateMipmap) made every draw that sampled it wait for the frame before to finish
        // on Mesa's software renderer, about 0.6 ms a frame.
        Raylib.ImageMipmaps(&atlas);
        var texture = Raylib.LoadTextureFromImage(atlas);
        Raylib.UnloadImage(atlas);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        return new Font
        {
            BaseSize = BaseSize,
            GlyphCount = total,
            GlyphPadding = GlyphAtlas.Padding,
            Texture = texture,
            Recs = recs,
            Glyphs = merged,
        };
    }

    public void Dispose() => Unload();

    private void ReadAdvances()
    {
        indices.Clear();
        var font = Font;
        advances = new float[Math.Max(1, font.GlyphCount)];
        advances[0] = font.BaseSize / 2f;
        for (int i = 0; i < font.GlyphCount; i++)
        {
            var glyph = font.Glyphs[i];
            indices.TryAdd(glyph.Value, i);
            advances[i] = glyph.AdvanceX != 0 ? glyph.AdvanceX : font.Recs[i].Width + glyph.OffsetX;
        }
        fallbackIndex = indices.GetValueOrDefault('?', 0);
    }

    private void Unload()
    {
        if (loaded) Raylib.UnloadFont(Font);
        loaded = false;
        Font = Raylib.GetFontDefault();
    }
}
