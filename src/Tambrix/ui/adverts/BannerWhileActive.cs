using Tambrix.Engine;
using Tambrix.Rewards;

namespace Tambrix.UI;

/// <summary>On a screen: asks for the banner while the screen shows and lets it go when it closes.</summary>
public sealed class BannerWhileActive : Component
{
    public Ads ads = null!;

    protected override void OnEnable() => ads.ShowBanner();

    protected override void OnDisable() => ads.HideBanner();
}
