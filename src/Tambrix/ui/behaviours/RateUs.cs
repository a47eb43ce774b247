using Tambrix.Config;
using Tambrix.Engine;

namespace Tambrix.UI;

/// <summary>
/// The rate button: opens the address of the <see cref="LinkButton"/> on its own object. It
/// takes no remote values; it is a listener only so that it can be handed to the hub.
/// </summary>
public sealed class RateUs : Component, RemoteConfigListener
{
    public void RateUsAction() => Owner.GetComponent<LinkButton>()!.OpenLink();

    public void LoadRemoteConfig() { }
}
