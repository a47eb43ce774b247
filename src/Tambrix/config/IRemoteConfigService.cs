namespace Tambrix.Config;

/// <summary>
/// The operators' tuned values: a flat set of key → boolean, 32-bit integer or text, fetched on
/// request and kept between program runs.
/// </summary>
public interface IRemoteConfigService
{
    /// <summary>
    /// Raised on the main thread once per <see cref="FetchConfigs"/>, never in the frame of the
    /// request, whether the fetch worked or not; the reads already answer from the new set.
    /// </summary>
    event Action<RemoteConfigResponse>? FetchCompleted;

    /// <summary>Main thread. Returns at once; the completion comes through the loop's request queue.</summary>
    void FetchConfigs(userAttributes userAttributes, appAttributes appAttributes);

    /// <summary>The value of <paramref name="key"/>, or <paramref name="fallback"/> when the set lacks it or holds another type.</summary>
    bool GetBool(string key, bool fallback);

    /// <inheritdoc cref="GetBool"/>
    int GetInt(string key, int fallback);

    /// <inheritdoc cref="GetBool"/>
    string GetString(string key, string fallback);
}
