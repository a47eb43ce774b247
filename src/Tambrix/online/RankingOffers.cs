namespace Tambrix.Online;

/// <summary>
/// What the server offers beyond the game's six scripts, learnt by asking: a script that once
/// fails or answers something unreadable is taken as missing (another server, an older one) and
/// not asked again for the rest of the program run. Nobody is told; the ranking simply goes without.
/// </summary>
public sealed class RankingOffers
{
    /// <summary>The player's own place beyond the listed top.</summary>
    public bool Place { get; set; } = true;

    /// <summary>The ranking of this week, which starts again each Monday.</summary>
    public bool Weekly { get; set; } = true;
}
