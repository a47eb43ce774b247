/*
 * Turns a map of settings into the bytes that SettingsFileFormat.TryParse reads back. Serialize
 * rewinds the kept buffer and JSON writer, sorts the keys and writes one tagged object per
 * setting. The caller then takes the result from Written, before the next Serialize overwrites it.
 */
using System.Buffers;
using System.Globalization;
using System.Text.Json;

namespace Tambrix.Platform.Settings;

/// <summary>
/// Writes the settings file's contents (see <see cref="SettingsFileFormat"/>) into buffers it keeps,
/// for a store that writes the file again and again. Not thread-safe.
/// </summary>
internal sealed class SettingsFileWriter : IDisposable
{
    private readonly ArrayBufferWriter<byte> _buffer = new(4096);
    private readonly Utf8JsonWriter _json;
    private readonly List<string> _keys = [];

    public SettingsFileWriter()
    {
        _json = new Utf8JsonWriter(_buffer, SettingsFileFormat.WriterOptions);
    }

    public ReadOnlySpan<byte> Written => _buffer.WrittenSpan;

    public void Dispose() => _json.Dispose();

    public void Serialize(IReadOnlyDictionary<string, SettingValue> values)
    {
        _buffer.ResetWrittenCount();
        // Also clears the nesting state a call that threw midway would leave behind.
        _json.Reset(_buffer);
        _keys.Clear();
        _keys.AddRange(values.Keys);
        // Ordinal order gives equal maps equal bytes, whatever the insertion order or culture.
        _keys.Sort(StringComparer.Ordinal);
        var writer = _json;
        writer.WriteStartObject();
        writer.WriteNumber("format", SettingsFileFormat.Version);
        writer.WriteStartObject("settings");
        foreach (var key in _keys)
        {
            var value = values[key];
            writer.WriteStartObject(key);
            switch (value.Kind)
            {
                case SettingKind.Int:
                    writer.WriteString("type", "int");
                    writer.WriteNumber("value", value.Number);
                    break;
                case SettingKind.Float:
                    writer.WriteString("type", "float");
                    writer.WriteString("value", value.FloatValue.ToString("R", CultureInfo.InvariantCulture));
                    // Number already holds the bit pattern, so -0 comes out as 0x80000000.
                    writer.WriteString("bits", "0x" + value.Number.ToString("X8", CultureInfo.InvariantCulture));
                    break;
                default:
                    writer.WriteString("type", "string");
                    writer.WriteString("value", value.Text);
                    break;
            }
            writer.WriteEndObject();
        }
        writer.WriteEndObject();
        writer.WriteEndObject();
        // The JSON writer holds bytes back until flushed; the newline would not come last if
        // written earlier.
        writer.Flush();
        _buffer.Write("\n"u8);
    }
}

