using System.Text;
using Raylib_cs;
using Tambrix.Platform;

namespace Tambrix.Desktop.Drawing;

/// <summary>
/// The one interface font: a TrueType font found on the system, rasterised by raylib for the
/// characters the texts use — printable ASCII, Latin-1 and the interface's symbols up front, and
/// any other character as soon as a text shows it (the font is then rebuilt before the next
/// frame). Without a TrueType font, raylib's built-in font. Load only after the window exists.
/// </summary>
public sealed unsafe class FontBook : IDisposable
{
    /// <summary>Glyphs are rasterised this tall and scaled (with mipmaps) to the size drawn.</summary>
    public const int BaseSize = 72;

    private static readonly string[] Candidates =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu-sans-fonts/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf",
        "/usr/share/fonts/truetype/freefont/FreeSans.ttf",
        "/usr/share/fonts/noto/NotoSans-Regular.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf",
        "/System/Library/Fonts/Supplemental/Arial.ttf",
        "/Library/Fonts/Arial.ttf",
        @"C:\Windows\Fonts\segoeui.ttf",
        @"C:\Windows\Fonts\arial.ttf",
    ];

    /// <summary>Beyond ASCII and Latin-1: the masking dot, dashes, quotes, ellipsis, arrows and a few signs.</summary>
    private const string InterfaceSymbols = "•…–—‘’‚“”„€×÷±←↑→↓★☆♪♫✓✔✕✖";

    private readonly ILog log;
    private readonly string? path;
    private readonly HashSet<int> codepoints = [];
    private bool dirty;
    private bool loaded;

    public FontBook(ILog log, string? fontPath = null)
    {
        this.log = log;
        path = fontPath ?? Array.Find(Candidates, File.Exists);
        for (int c = 32; c < 127; c++) codepoints.Add(c);
        for (int c = 160; c < 256; c++) codepoints.Add(c);
        foreach (var r in InterfaceSymbols.EnumerateRunes()) codepoints.Add(r.Value);
        Font = Raylib.GetFontDefault();
        dirty = path is not null;
        if (path is null) log.Warn("No TrueType font found; texts use raylib's built-in font.");
    }

    public Font Font { get; private set; }

    public bool IsTrueType => loaded;

    /// <summary>Letter spacing raylib needs at a size: its built-in font is drawn with a tenth of the size between letters.</summary>
    public float Spacing(float size) => loaded ? 0f : size / 10f;

    /// <summary>Makes sure every character of the text will have a glyph.</summary>
    public void Require(string text)
    {
        if (path is null) return;
        foreach (var r in text.EnumerateRunes())
            if (r.Value >= 32 && codepoints.Add(r.Value)) dirty = true;
    }

    public void Require(char c)
    {
        if (path is not null && c >= 32 && !char.IsSurrogate(c) && codepoints.Add(c)) dirty = true;
    }

    /// <summary>Rebuilds the font when a text asked for new characters. Call before drawing.</summary>
    public void Refresh()
    {
        if (!dirty) return;
        dirty = false;
        int[] list = [.. codepoints];
        Array.Sort(list);
        byte[] file = Encoding.UTF8.GetBytes(path + "\0");
        Font font;
        fixed (byte* f = file)
        fixed (int* cp = list)
            font = Raylib.LoadFontEx((sbyte*)f, BaseSize, cp, list.Length);
        if (font.GlyphCount == 0 || font.Texture.Id == Raylib.GetFontDefault().Texture.Id)
        {
            log.Warn($"Could not load the font {path}; texts use raylib's built-in font.");
            return;
        }
        var texture = font.Texture;
        Raylib.GenTextureMipmaps(&texture);
        font.Texture = texture;
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        Unload();
        Font = font;
        loaded = true;
    }

    public void Dispose() => Unload();

    private void Unload()
    {
        if (loaded) Raylib.UnloadFont(Font);
        loaded = false;
        Font = Raylib.GetFontDefault();
    }
}
