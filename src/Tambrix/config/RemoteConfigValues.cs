/*
 * Answers typed lookups by key, giving the caller's fallback when the key is absent or its value
 * has another type.
 */
namespace Tambrix.Config;

/// <summary>One immutable set of remote values; each value is a boxed bool, int or string.</summary>
public sealed class RemoteConfigValues
{
    public static readonly RemoteConfigValues Empty = new(new Dictionary<string, object>(StringComparer.Ordinal));

    private readonly Dictionary<string, object> values;

    /// <summary>
    /// Keeps the dictionary itself, not a copy, so the caller must not change it afterwards.
    /// </summary>
    internal RemoteConfigValues(Dictionary<string, object> values)
    {
        this.values = values;
    }

    public int Count => values.Count;

    public bool GetBool(string key, bool fallback) => values.TryGetValue(key, out object? v) && v is bool b ? b : fallback;

    /// <summary>
    /// Nothing is converted: a stored text "5" yields the fallback, not 5.
    /// </summary>
    public int GetInt(string key, int fallback) => values.TryGetValue(key, out object? v) && v is int i ? i : fallback;

    public string GetString(string key, string fallback) => values.TryGetValue(key, out object? v) && v is string s ? s : fallback;
}
