namespace Tambrix.Config;

/// <summary>Re-reads its tuned values when the remote configuration has arrived.</summary>
public interface RemoteConfigListener
{
    void LoadRemoteConfig();
}
