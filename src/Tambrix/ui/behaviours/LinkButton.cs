using Tambrix.Engine;
using Tambrix.Platform;

namespace Tambrix.UI;

/// <summary>Opens <see cref="link"/> in the browser; the opener takes only http and https addresses.</summary>
public sealed class LinkButton : Component
{
    public string link = "";
    public IUrlOpener urlOpener = null!;

    public void OpenLink() => urlOpener.Open(link);
}
