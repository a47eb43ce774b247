using Tambrix.Platform.Logging;

namespace Tambrix.Desktop.Drawing;

/// <summary>
/// The interface's regular and bold fonts: DejaVu Sans, shipped inside the program, so every
/// machine draws the same picture. A character it lacks comes from the first of the usual system
/// fonts that has it (looked at only when such a character turns up). Each face is rasterised only
/// once a text drawn with it asks for characters.
/// </summary>
public sealed class FontSet : IDisposable
{
    private static readonly string[] FallbackCandidates =
    [
        "/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf",
        "/usr/share/fonts/truetype/noto/NotoSansSymbols2-Regular.ttf",
        "/usr/share/fonts/truetype/freefont/FreeSans.ttf",
        "/usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf",
        "/System/Library/Fonts/Supplemental/Arial Unicode.ttf",
        @"C:\Windows\Fonts\seguisym.ttf",
        @"C:\Windows\Fonts\segoeui.ttf",
    ];

    public FontSet(ILog log)
    {
        // One list for both faces, so a fallback file is read at most once.
        var fallbacks = FallbackCandidates.Select(FontFace.OnDisk).ToArray();
        Regular = new FontBook(log, [FontFace.Shipped("DejaVuSans.ttf"), .. fallbacks]);
        Bold = new FontBook(log, [FontFace.Shipped("DejaVuSans-Bold.ttf"), .. fallbacks]);
    }

    public FontBook Regular { get; }

    public FontBook Bold { get; }

    public FontBook For(bool bold) => bold ? Bold : Regular;

    public void Dispose()
    {
        Regular.Dispose();
        Bold.Dispose();
    }
}
