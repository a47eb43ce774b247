namespace Tambrix.Platform;

/// <summary>
/// The player's stored settings: typed values under text keys. A missing key, or a key read as
/// another type than it was written, answers the given default.
/// </summary>
public interface ISettingsStore
{
    int GetInt(string key, int defaultValue = 0);

    float GetFloat(string key, float defaultValue = 0f);

    string GetString(string key, string defaultValue = "");

    bool HasKey(string key);

    void SetInt(string key, int value);

    void SetFloat(string key, float value);

    void SetString(string key, string value);

    void DeleteKey(string key);

    /// <summary>Writes pending changes to disk now.</summary>
    void Flush();
}
