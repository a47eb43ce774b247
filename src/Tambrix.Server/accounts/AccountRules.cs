using System.Text;
using Tambrix.GameServer.Protocol;

namespace Tambrix.GameServer.Accounts;

/// <summary>
/// What a name and a password must be. Lengths count characters (Unicode scalar values), so a
/// name in any script gets the same room.
/// </summary>
public static class AccountRules
{
    public const int MinNameLength = 3;
    public const int MaxNameLength = 24;
    public const int MinPasswordLength = 5;
    public const int MaxPasswordLength = 128;

    /// <summary>The result word for an empty or badly sized pair, or null when both lengths are fine.</summary>
    public static string? CheckLengths(string name, string password)
    {
        if (name.Length == 0 || password.Length == 0) return Replies.EmptyField;
        if (!Fits(name, MinNameLength, MaxNameLength) || !Fits(password, MinPasswordLength, MaxPasswordLength)) return Replies.ParameterLength;
        return null;
    }

    /// <summary>True when the pair could belong to an account at all, so only such pairs are worth a derivation.</summary>
    public static bool CouldExist(string name, string password) => CheckLengths(name, password) is null && CanTravel(name);

    /// <summary>
    /// A record travels without escaping, so a name with ",", "[" or "]" would break every ranking
    /// it appears in; control characters and blanks at either end would show as something else.
    /// </summary>
    public static bool CanTravel(string name)
    {
        if (name.Length == 0 || char.IsWhiteSpace(name[0]) || char.IsWhiteSpace(name[^1])) return false;
        foreach (var rune in name.EnumerateRunes())
        {
            if (rune.Value is ',' or '[' or ']' || rune == Rune.ReplacementChar) return false;
            var category = Rune.GetUnicodeCategory(rune);
            if (category is System.Globalization.UnicodeCategory.Control or System.Globalization.UnicodeCategory.Format
                or System.Globalization.UnicodeCategory.LineSeparator or System.Globalization.UnicodeCategory.ParagraphSeparator
                or System.Globalization.UnicodeCategory.Surrogate or System.Globalization.UnicodeCategory.PrivateUse
                or System.Globalization.UnicodeCategory.OtherNotAssigned)
                return false;
        }
        return true;
    }

    private static bool Fits(string text, int min, int max)
    {
        if (text.Length > max * 2) return false;
        int count = 0;
        foreach (var _ in text.EnumerateRunes()) count++;
        return count >= min && count <= max;
    }
}
