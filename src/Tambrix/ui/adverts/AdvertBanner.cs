using Tambrix.Engine;
using Tambrix.Rewards;

namespace Tambrix.UI;

/// <summary>
/// The house banner: its strip shows while the service has the banner on screen, each new banner
/// with the next of <see cref="lines"/>. On an always-active holder; the strip is its first child.
/// </summary>
public sealed class AdvertBanner : Component
{
    public HouseAdverts adverts = null!;
    public Text text = null!;
    public List<string> lines = [];

    private SceneObject strip = null!;

    protected override void Start() => strip = Owner.Children[0];

    protected override void LateUpdate()
    {
        bool shown = adverts.BannerShown;
        if (shown == strip.ActiveSelf) return;
        if (shown) text.Content = lines[adverts.BannerNumber % lines.Count];
        strip.SetActive(shown);
    }
}
