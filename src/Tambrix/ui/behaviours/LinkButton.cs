using Tambrix.Engine;
using Tambrix.Platform.Links;

namespace Tambrix.UI;

/// <summary>Opens <see cref="link"/> in the browser; the opener takes only http and https addresses.</summary>
public sealed class LinkButton : Component
{
    public string link = "";
    public IUrlOpener urlOpener = null!;

    public void OpenLink() => urlOpener.Open(link);

    /// <summary>Opens <see cref="link"/> and returns the request that tells whether the page really opened.</summary>
    public Request OpenLinkWatched()
    {
        var outcome = Scene.Requests.Begin();
        urlOpener.Open(link, outcome);
        return outcome;
    }
}
