namespace Tambrix.Rewards;

/// <summary>Where the banner sits on the window.</summary>
public enum BannerPosition
{
    BottomCentre,
}
