namespace Tambrix.Platform;

/// <summary>
/// An in-memory settings store for tests, with the same contract as the file store (typed reads,
/// wrong-type reads answer the default, texts kept as valid Unicode). Nothing is persisted.
/// </summary>
public sealed class MemorySettingsStore : ISettingsStore
{
    private readonly object _gate = new();
    private readonly SettingsMap _map = new();

    public int GetInt(string key, int defaultValue = 0)
    {
        lock (_gate) return _map.GetInt(key, defaultValue);
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        lock (_gate) return _map.GetFloat(key, defaultValue);
    }

    public string GetString(string key, string defaultValue = "")
    {
        lock (_gate) return _map.GetString(key, defaultValue);
    }

    public bool HasKey(string key)
    {
        lock (_gate) return _map.HasKey(key);
    }

    public void SetInt(string key, int value)
    {
        lock (_gate) _map.Set(key, SettingValue.OfInt(value));
    }

    public void SetFloat(string key, float value)
    {
        lock (_gate) _map.Set(key, SettingValue.OfFloat(value));
    }

    public void SetString(string key, string value)
    {
        lock (_gate) _map.Set(key, SettingValue.OfString(value));
    }

    public void DeleteKey(string key)
    {
        lock (_gate) _map.Remove(key);
    }

    public void Flush()
    {
    }

    internal Dictionary<string, SettingValue> Snapshot()
    {
        lock (_gate) return _map.Snapshot();
    }
}
