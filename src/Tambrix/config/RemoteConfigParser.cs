using System.Text;
using System.Text.Json;

namespace Tambrix.Config;

/// <summary>
/// Reads a remote configuration document: one flat JSON object whose values are booleans, whole
/// numbers within the signed 32-bit range, or texts. Anything else — another JSON value at the
/// top, a nested object or array, null, a fraction, a number out of range, a key given twice, a
/// document cut short or with something after it, more than <see cref="MaxBytes"/> — rejects the
/// whole document, so a half-understood set never replaces a good one. Never throws; the problem
/// is told in a few words with where it is, never with the document itself.
/// </summary>
public static class RemoteConfigParser
{
    /// <summary>Far above any real set (fifteen keys), far below what could hurt.</summary>
    public const int MaxBytes = 1 << 20;

    private const int MaxKeyShown = 40;

    private static readonly JsonReaderOptions Options = new()
    {
        CommentHandling = JsonCommentHandling.Disallow,
        AllowTrailingCommas = false,
        MaxDepth = 2,
    };

    public static bool TryParse(ReadOnlySpan<byte> utf8, out RemoteConfigValues values, out string problem)
    {
        values = RemoteConfigValues.Empty;
        if (utf8.Length > MaxBytes)
        {
            problem = $"the document is {utf8.Length} bytes, over the {MaxBytes}-byte limit";
            return false;
        }
        // Editors on Windows like to start a file with a byte order mark; it carries no meaning.
        if (utf8.StartsWith("\uFEFF"u8)) utf8 = utf8[3..];
        if (utf8.Trim(" \t\r\n"u8).IsEmpty)
        {
            problem = "the document is empty";
            return false;
        }
        var reader = new Utf8JsonReader(utf8, Options);
        try
        {
            return TryRead(ref reader, out values, out problem);
        }
        catch (JsonException)
        {
            problem = $"not valid JSON at {Where(reader)}";
        }
        catch (InvalidOperationException)
        {
            // A text with an escape that is no UTF-16 (a lone surrogate).
            problem = $"a text that is not valid Unicode at {Where(reader)}";
        }
        values = RemoteConfigValues.Empty;
        return false;
    }

    private static bool TryRead(ref Utf8JsonReader reader, out RemoteConfigValues values, out string problem)
    {
        values = RemoteConfigValues.Empty;
        reader.Read();
        if (reader.TokenType != JsonTokenType.StartObject)
        {
            problem = $"the document is {Describe(reader.TokenType)}, not an object";
            return false;
        }
        var map = new Dictionary<string, object>(StringComparer.Ordinal);
        while (true)
        {
            if (!reader.Read()) return CutShort(out problem);
            if (reader.TokenType == JsonTokenType.EndObject) break;
            string key = reader.GetString()!;
            if (map.ContainsKey(key))
            {
                problem = $"the key {Shown(key)} is given twice (at {Where(reader)})";
                return false;
            }
            if (!reader.Read()) return CutShort(out problem);
            object? value = reader.TokenType switch
            {
                JsonTokenType.True => true,
                JsonTokenType.False => false,
                JsonTokenType.String => reader.GetString()!,
                JsonTokenType.Number when reader.TryGetInt32(out int n) => n,
                _ => null,
            };
            if (value is null)
            {
                problem = reader.TokenType == JsonTokenType.Number
                    ? $"the value of {Shown(key)} is not a whole number within the 32-bit range (at {Where(reader)})"
                    : $"the value of {Shown(key)} is {Describe(reader.TokenType)}; only true, false, whole numbers and texts are read (at {Where(reader)})";
                return false;
            }
            map.Add(key, value);
        }
        // Anything but white space after the object is an error of the reader's own.
        reader.Read();
        values = new RemoteConfigValues(map);
        problem = "";
        return true;
    }

    private static bool CutShort(out string problem)
    {
        problem = "the document is cut short";
        return false;
    }

    private static string Describe(JsonTokenType token) => token switch
    {
        JsonTokenType.StartObject => "an object",
        JsonTokenType.StartArray => "an array",
        JsonTokenType.String => "a text",
        JsonTokenType.Number => "a number",
        JsonTokenType.True or JsonTokenType.False => "a boolean",
        JsonTokenType.Null => "null",
        _ => "not a value",
    };

    private static string Where(in Utf8JsonReader reader) => $"byte {reader.BytesConsumed}";

    /// <summary>A key as the log may show it: quoted, cut short, control characters escaped.</summary>
    private static string Shown(string key)
    {
        var text = new StringBuilder("\"");
        foreach (char c in key.Length > MaxKeyShown ? key[..MaxKeyShown] : key)
        {
            if (char.IsControl(c)) text.Append($"\\u{(int)c:x4}");
            else text.Append(c);
        }
        if (key.Length > MaxKeyShown) text.Append('…');
        return text.Append('"').ToString();
    }
}
