namespace Tambrix.Rewards;

/// <summary>How a showing of an advert ended.</summary>
public enum AdvertResult
{
    /// <summary>Watched to the end.</summary>
    Finished,

    /// <summary>Closed before its end.</summary>
    Skipped,

    /// <summary>Could not be shown.</summary>
    Failed,
}
