/*
 * Holds settings by ordinal key and hands each back only as the kind it was stored with. Lookups,
 * Set and Remove first pass the key through CleanKey, so a key with a broken surrogate reaches the
 * same entry as its repaired form. Set and Remove report whether the map changed. SettingValue and
 * SettingsFileFormat use ToValidUnicode too, which keeps texts in memory to what UTF-8 can carry.
 */
using System.Text;

namespace Tambrix.Platform.Settings;

/// <summary>
/// The typed key-value map behind both settings stores. Not thread-safe; the stores lock around it.
/// </summary>
internal sealed class SettingsMap
{
    private readonly Dictionary<string, SettingValue> _values;

    public SettingsMap()
    {
        _values = new Dictionary<string, SettingValue>(StringComparer.Ordinal);
    }

    public SettingsMap(IReadOnlyDictionary<string, SettingValue> values)
    {
        // Copies the entries but takes keys as they are: one with an unpaired surrogate could not
        // be found again.
        _values = new Dictionary<string, SettingValue>(values, StringComparer.Ordinal);
    }

    /// <summary>
    /// A live view that later Set and Remove calls show through; Snapshot gives an independent
    /// copy.
    /// </summary>
    public IReadOnlyDictionary<string, SettingValue> Values => _values;

    public int GetInt(string key, int defaultValue) =>
        TryGet(key, SettingKind.Int, out var value) ? value.Number : defaultValue;

    public float GetFloat(string key, float defaultValue) =>
        TryGet(key, SettingKind.Float, out var value) ? value.FloatValue : defaultValue;

    public string GetString(string key, string defaultValue) =>
        TryGet(key, SettingKind.String, out var value) ? value.Text! : defaultValue;

    public bool HasKey(string key) => _values.ContainsKey(CleanKey(key));

    /// <summary>Stores the value; false when the key already held exactly this value.</summary>
    public bool Set(string key, SettingValue value)
    {
        key = CleanKey(key);
        // Equality covers the kind as well, so replacing int 0 with float 0 counts as a change
        // although Number is 0 in both.
        if (_values.TryGetValue(key, out var old) && old == value)
            return false;
        _values[key] = value;
        return true;
    }

    /// <summary>Removes the key; false when it was not there.</summary>
    public bool Remove(string key) => _values.Remove(CleanKey(key));

    public Dictionary<string, SettingValue> Snapshot() => new(_values, StringComparer.Ordinal);

    /// <summary>Replaces unpaired UTF-16 surrogates with U+FFFD; returns the same instance when there are none.</summary>
    public static string ToValidUnicode(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        for (int i = 0; i < text.Length; i++)
        {
            if (!char.IsSurrogate(text[i]))
                continue;
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                // Steps over the low half, which would look unpaired by itself.
                i++;
                continue;
            }
            return Repair(text);
        }
        return text;
    }

    private static string Repair(string text)
    {
        var builder = new StringBuilder(text.Length);
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                builder.Append(c).Append(text[++i]);
            }
            else
            {
                builder.Append(char.IsSurrogate(c) ? '\uFFFD' : c);
            }
        }
        return builder.ToString();
    }

    /// <summary>
    /// On a kind mismatch this returns false with value filled in, so callers use it only on true.
    /// </summary>
    private bool TryGet(string key, SettingKind kind, out SettingValue value) =>
        _values.TryGetValue(CleanKey(key), out value) && value.Kind == kind;

    private static string CleanKey(string key) => ToValidUnicode(key);
}
