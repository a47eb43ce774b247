using System.Globalization;

namespace Tambrix.Engine;

/// <summary>
/// A text drawn inside the object's rectangle, its lines broken at "\n" and at the rectangle's
/// width. Sizes are in the rectangle's units. With
/// <see cref="BestFit"/> the renderer shrinks the font, down to <see cref="MinFontSize"/>, until
/// the text fits. Texts do not take pointer presses unless <see cref="Graphic.RaycastTarget"/> is set.
/// </summary>
public sealed class Text : Graphic
{
    public Text()
    {
        Color = Color.Black;
        RaycastTarget = false;
    }

    private string? content = "";
    // Made with the text, so a number shown first in play costs nothing then.
    private char[] chars = new char[24];
    private int length;

    /// <summary>The text shown. After <see cref="SetChars"/> reading it makes a string (once per change).</summary>
    public string Content
    {
        get => content ??= new string(chars, 0, length);
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (ReferenceEquals(value, content)) return;
            content = value;
            Version++;
        }
    }

    /// <summary>The text shown, without making a string.</summary>
    public ReadOnlySpan<char> Chars => content is not null ? content.AsSpan() : chars.AsSpan(0, length);

    /// <summary>Changes whenever the text shown may have changed; a renderer re-reads <see cref="Chars"/> then.</summary>
    public int Version { get; private set; }

    /// <summary>
    /// Shows a copy of <paramref name="text"/>, kept in a buffer this component owns, so a text
    /// that changes often (a count, a timer) makes no garbage. The same characters again change nothing.
    /// </summary>
    public void SetChars(ReadOnlySpan<char> text)
    {
        if (text.SequenceEqual(Chars)) return;
        if (chars.Length < text.Length) chars = new char[Math.Max(text.Length, Math.Max(16, chars.Length * 2))];
        text.CopyTo(chars);
        length = text.Length;
        content = null;
        Version++;
    }

    /// <summary><paramref name="prefix"/>, the number in the invariant culture, then <paramref name="suffix"/>, as <see cref="SetChars"/> does.</summary>
    public void SetNumber(long number, string prefix = "", string suffix = "")
    {
        Span<char> text = stackalloc char[prefix.Length + suffix.Length + 20];
        number.TryFormat(text[prefix.Length..], out int digits, default, CultureInfo.InvariantCulture);
        prefix.CopyTo(text);
        suffix.CopyTo(text[(prefix.Length + digits)..]);
        SetChars(text[..(prefix.Length + digits + suffix.Length)]);
    }

    public int FontSize { get; set; } = 40;

    public Alignment Alignment { get; set; } = Alignment.MiddleCenter;

    public bool Bold { get; set; }

    public bool BestFit { get; set; }

    public int MinFontSize { get; set; } = 10;
}
