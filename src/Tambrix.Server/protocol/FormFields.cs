using System.Globalization;
using Microsoft.AspNetCore.WebUtilities;

namespace Tambrix.GameServer.Protocol;

/// <summary>The fields of one form post, read whole once; a missing field reads as empty text.</summary>
public sealed class FormFields(Dictionary<string, string> fields)
{
    public static readonly FormFields Empty = new([]);

    public string this[string name] => fields.TryGetValue(name, out var value) ? value : "";

    public bool Has(string name) => fields.ContainsKey(name);

    /// <summary>A 32-bit decimal integer as the game writes it (digits, an optional leading "-").</summary>
    public bool TryInt(string name, out int value) =>
        int.TryParse(this[name], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);

    /// <summary>Parses a URL-encoded body; false when a key repeats or the body breaks the reader's limits.</summary>
    public static bool TryParse(string body, out FormFields form, int maxValueLength = RequestLimits.MaxBodyBytes)
    {
        form = new FormFields([]);
        var reader = new FormReader(body)
        {
            ValueCountLimit = RequestLimits.MaxFields,
            KeyLengthLimit = RequestLimits.MaxFieldNameLength,
            ValueLengthLimit = maxValueLength,
        };
        Dictionary<string, Microsoft.Extensions.Primitives.StringValues> parsed;
        try
        {
            parsed = reader.ReadForm();
        }
        catch (InvalidDataException)
        {
            return false;
        }
        var fields = new Dictionary<string, string>(parsed.Count, StringComparer.Ordinal);
        foreach (var (key, values) in parsed)
        {
            // Which of two values would count is anyone's guess, so neither does.
            if (values.Count != 1) return false;
            fields[key] = values[0] ?? "";
        }
        form = new FormFields(fields);
        return true;
    }
}
