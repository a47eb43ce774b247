using Tambrix.Engine;

namespace Tambrix.Config;

/// <summary>
/// Stand-in until the remote configuration lands: listeners register, but no values are ever
/// fetched, so nobody is told and every read answers its fallback.
/// </summary>
public sealed class RemoteConfigManager : Component
{
    private readonly List<RemoteConfigListener> listeners = [];

    public void AddListener(RemoteConfigListener listener) => listeners.Add(listener);

    public int GetInt(string key, int fallback) => fallback;
}
