namespace Tambrix.Platform.Settings;

/// <summary>
/// The player's stored settings: typed values (32-bit ints, 32-bit floats, texts) under text keys.
/// Every read takes a default that is answered when the key is missing or holds a value of another
/// type (a key written with <see cref="SetInt"/> and read with <see cref="GetFloat"/> answers the
/// float default). Keys compare ordinally, case-sensitively.
/// </summary>
/// <remarks>
/// Texts are kept as valid Unicode: an unpaired surrogate in a key or a value is replaced with
/// U+FFFD when it is stored, so what is read back is exactly what the file can hold.
/// </remarks>
public interface ISettingsStore
{
    int GetInt(string key, int defaultValue = 0);

    float GetFloat(string key, float defaultValue = 0f);

    string GetString(string key, string defaultValue = "");

    /// <summary>True when the key holds a value of any type.</summary>
    bool HasKey(string key);

    void SetInt(string key, int value);

    /// <summary>Stores the float bit for bit: -0, NaN payloads, infinities and subnormals survive.</summary>
    void SetFloat(string key, float value);

    void SetString(string key, string value);

    void DeleteKey(string key);

    /// <summary>
    /// Waits until every change made before the call is on disk (or its write has failed, which
    /// is logged and retried later). A store may write changes behind the caller's back, a short
    /// while after they were made, so a reader of the file or a process about to end calls this;
    /// the host does at shutdown. It costs nothing when everything is already written.
    /// </summary>
    void Flush();
}
