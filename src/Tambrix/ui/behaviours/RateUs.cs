using Tambrix.Config;
using Tambrix.Engine;

namespace Tambrix.UI;

/// <summary>
/// The rate button: opens the address of the <see cref="LinkButton"/> on its own object, and says
/// so in a toast when the page could not be opened (no browser), rather than doing nothing. It
/// takes no remote values; it is a listener only so that it can be handed to the hub.
/// </summary>
public sealed class RateUs : Component, RemoteConfigListener
{
    /// <summary>The toast shown when no browser took the page.</summary>
    public string failedMessage = "";

    public void RateUsAction() => StartRoutine(Rate(Owner.GetComponent<LinkButton>()!.OpenLinkWatched()));

    public void LoadRemoteConfig() { }

    private IEnumerator<Wait> Rate(Request outcome)
    {
        yield return Wait.For(outcome);
        if (!outcome.Succeeded) ToastMessage.Show(failedMessage, this);
    }
}
