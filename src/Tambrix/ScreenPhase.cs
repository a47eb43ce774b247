namespace Tambrix;

/// <summary>What the screen is showing, as far as the frame-rate benchmark tells frames apart.</summary>
public enum ScreenPhase
{
    /// <summary>Anything else: home, a panel, a paused run, the count before play goes on.</summary>
    Other,

    /// <summary>A run in play.</summary>
    Play,

    /// <summary>From a lost life until the next run or a save-me: the burst, then the lost screen.</summary>
    Lost,

    /// <summary>A house advert over everything.</summary>
    Advert,
}
