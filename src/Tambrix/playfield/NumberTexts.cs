using System.Globalization;

namespace Tambrix.Playfield;

/// <summary>
/// The texts of the scores a ring shows, made once at start-up: a landing picks a ready string
/// instead of formatting a new one, so play allocates nothing for it. Scores past the table are
/// formatted as usual.
/// </summary>
public static class NumberTexts
{
    private const int Cached = 1000;

    private static readonly string[] Texts = Build();

    /// <summary>Makes the table now (at load) rather than at the first landing it is read.</summary>
    public static void Prepare() => _ = Texts.Length;

    public static string Of(uint n) => n < Cached ? Texts[n] : n.ToString(CultureInfo.InvariantCulture);

    private static string[] Build()
    {
        var texts = new string[Cached];
        for (int i = 0; i < Cached; i++) texts[i] = i.ToString(CultureInfo.InvariantCulture);
        return texts;
    }
}
