using System.Text;
using Raylib_cs;
using Tambrix.Platform.Logging;

namespace Tambrix.Desktop.Drawing;

/// <summary>
/// One interface font: a TrueType font found on the system, rasterised by raylib only for the
/// characters texts have shown — nothing before the first text that uses the face, so the first
/// frame waits for a few dozen glyphs, not hundreds, and an unused face costs nothing. The first
/// character that comes after the font was built also brings in the rest of printable ASCII, so
/// later texts rarely need another rebuild. Without a TrueType font, raylib's built-in font. Load
/// only after the window exists.
/// </summary>
public sealed unsafe class FontBook : IDisposable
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

    public FontBook(ILog log, string? path)
    {
        this.log = log;
        Path = path;
        // raylib draws a character it has no glyph for as '?'.
        codepoints.Add('?');
        Font = Raylib.GetFontDefault();
        ReadAdvances();
    }

    /// <summary>A text asked for characters the font does not have yet: <see cref="Refresh"/> will rebuild it.</summary>
    public bool Dirty => dirty;

    /// <summary>The TrueType file, or null for raylib's built-in font.</summary>
    public string? Path { get; }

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
        if (Path is null) return;
        foreach (var r in text.EnumerateRunes())
            if (r.Value >= 32 && codepoints.Add(r.Value)) Grow();
    }

    public void Require(char c)
    {
        if (Path is not null && c >= 32 && !char.IsSurrogate(c) && codepoints.Add(c)) Grow();
    }

    private void Grow()
    {
        dirty = true;
        if (!loaded || grown) return;
        grown = true;
        for (int c = 32; c < 127; c++) codepoints.Add(c);
    }

    /// <summary>Rebuilds the font when a text asked for new characters; true when it changed. Call before drawing.</summary>
    public bool Refresh()
    {
        if (!dirty) return false;
        dirty = false;
        int[] list = [.. codepoints];
        Array.Sort(list);
        byte[] file = Encoding.UTF8.GetBytes(Path + "\0");
        Font font;
        fixed (byte* f = file)
        fixed (int* cp = list)
            font = Raylib.LoadFontEx((sbyte*)f, BaseSize, cp, list.Length);
        if (font.GlyphCount == 0 || font.Texture.Id == Raylib.GetFontDefault().Texture.Id)
        {
            log.Warn($"Could not load the font {Path}; texts use raylib's built-in font.");
            return false;
        }
        font.Texture = WithMipmaps(font.Texture);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        Unload();
        Font = font;
        loaded = true;
        ReadAdvances();
        return true;
    }

    public void Dispose() => Unload();

    /// <summary>
    /// The atlas again, uploaded with its whole chain of smaller levels made here. A chain made on
    /// the GPU after the upload (glGenerateMipmap) made every draw that sampled it wait for the
    /// frame before to finish on Mesa's software renderer, about 0.6 ms a frame.
    /// </summary>
    private static Texture2D WithMipmaps(Texture2D texture)
    {
        var image = Raylib.LoadImageFromTexture(texture);
        Raylib.ImageMipmaps(&image);
        Raylib.UnloadTexture(texture);
        var chained = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        return chained;
    }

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
