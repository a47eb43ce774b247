using System.Buffers;
using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Tambrix.Platform.Settings;

/// <summary>
/// The settings file: UTF-8 JSON, keys sorted, every value tagged with its type.
/// <code>
/// {
///   "format": 1,
///   "settings": {
///     "Drops": { "type": "int", "value": 3 },
///     "Music": { "type": "float", "value": "0.8", "bits": "0x3F4CCCCD" },
///     "Name": { "type": "string", "value": "Zoë" }
///   }
/// }
/// </code>
/// A float's "value" is its shortest round-trip text in the invariant culture ("-0", "NaN",
/// "Infinity", "1E-45"), which reads back bit for bit for every number. "bits" is the IEEE pattern;
/// it decides only which NaN a "NaN" is, so a hand-edited "value" still wins. A file that is not
/// exactly this shape is unreadable as a whole, so that it gets kept aside rather than half-loaded.
/// </summary>
internal static class SettingsFileFormat
{
    public const int Version = 1;

    internal static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = true,
        // Keep non-ASCII text readable; the file is never embedded in HTML.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    /// <summary>Parses a whole file; on failure says why in <paramref name="error"/>.</summary>
    public static bool TryParse(
        ReadOnlyMemory<byte> contents,
        out Dictionary<string, SettingValue> values,
        out string error)
    {
        values = new Dictionary<string, SettingValue>(StringComparer.Ordinal);
        if (contents.Span.StartsWith("\uFEFF"u8))
            contents = contents[3..];
        try
        {
            using var document = JsonDocument.Parse(contents);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
                return Fail("the top level is not an object", out error);
            if (!root.TryGetProperty("format", out var format) || format.ValueKind != JsonValueKind.Number
                || !format.TryGetInt32(out int version) || version != Version)
                return Fail($"no \"format\": {Version}", out error);
            if (!root.TryGetProperty("settings", out var settings) || settings.ValueKind != JsonValueKind.Object)
                return Fail("no \"settings\" object", out error);

            foreach (var entry in settings.EnumerateObject())
            {
                if (!TryParseEntry(entry.Value, out var value, out string why))
                    return Fail($"setting \"{entry.Name}\": {why}", out error);
                // A repeated key: the last one wins, as in the map it came from.
                values[SettingsMap.ToValidUnicode(entry.Name)] = value;
            }
        }
        catch (JsonException e)
        {
            return Fail("not valid JSON: " + e.Message, out error);
        }
        catch (InvalidOperationException e)
        {
            // Text that cannot be decoded (for example a lone surrogate escape).
            return Fail(e.Message, out error);
        }
        error = "";
        return true;
    }

    private static bool TryParseEntry(JsonElement entry, out SettingValue value, out string error)
    {
        value = default;
        if (entry.ValueKind != JsonValueKind.Object)
            return Fail("not an object", out error);
        if (!entry.TryGetProperty("type", out var type) || type.ValueKind != JsonValueKind.String)
            return Fail("no \"type\"", out error);
        if (!entry.TryGetProperty("value", out var raw))
            return Fail("no \"value\"", out error);

        switch (type.GetString())
        {
            case "int":
                if (raw.ValueKind != JsonValueKind.Number || !raw.TryGetInt32(out int number))
                    return Fail("the value is not a 32-bit integer", out error);
                value = SettingValue.OfInt(number);
                break;
            case "float":
                if (raw.ValueKind != JsonValueKind.String
                    || !float.TryParse(raw.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out float parsed))
                    return Fail("the value is not a float text", out error);
                value = SettingValue.OfFloat(parsed);
                if (float.IsNaN(parsed) && entry.TryGetProperty("bits", out var bits))
                {
                    if (!TryParseBits(bits, out int pattern))
                        return Fail("the bits are not 0x followed by 8 hex digits", out error);
                    if (float.IsNaN(BitConverter.Int32BitsToSingle(pattern)))
                        value = SettingValue.OfFloatBits(pattern);
                }
                break;
            case "string":
                if (raw.ValueKind != JsonValueKind.String)
                    return Fail("the value is not a string", out error);
                value = SettingValue.OfString(raw.GetString()!);
                break;
            default:
                return Fail("unknown type", out error);
        }
        error = "";
        return true;
    }

    private static bool TryParseBits(JsonElement bits, out int pattern)
    {
        pattern = 0;
        if (bits.ValueKind != JsonValueKind.String)
            return false;
        string text = bits.GetString()!;
        return text.Length == 10 && text.StartsWith("0x", StringComparison.Ordinal)
            && int.TryParse(text.AsSpan(2), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out pattern);
    }

    private static bool Fail(string why, out string error)
    {
        error = why;
        return false;
    }
}
