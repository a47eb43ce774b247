using System.Text;
using Raylib_cs;
using Tambrix.Platform;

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
    private readonly Dictionary<int, float> advances = [];
    private float fallbackAdvance;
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

    /// <summary>How far a character moves the pen at <see cref="Font"/>'s base size, as raylib measures it.</summary>
    public float Advance(int codepoint) => advances.TryGetValue(codepoint, out float a) ? a : fallbackAdvance;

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
        var texture = font.Texture;
        Raylib.GenTextureMipmaps(&texture);
        font.Texture = texture;
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        Unload();
        Font = font;
        loaded = true;
        ReadAdvances();
        return true;
    }

    public void Dispose() => Unload();

    private void ReadAdvances()
    {
        advances.Clear();
        var font = Font;
        for (int i = 0; i < font.GlyphCount; i++)
        {
            var glyph = font.Glyphs[i];
            advances[glyph.Value] = glyph.AdvanceX != 0 ? glyph.AdvanceX : font.Recs[i].Width + glyph.OffsetX;
        }
        // raylib draws a character it has no glyph for as '?'.
        fallbackAdvance = advances.GetValueOrDefault('?', font.BaseSize / 2f);
    }

    private void Unload()
    {
        if (loaded) Raylib.UnloadFont(Font);
        loaded = false;
        Font = Raylib.GetFontDefault();
    }
}
