namespace Tambrix.GameServer.Replays;

/// <summary>What the rankings are made of: the best scores players report, or only those the server has seen played back.</summary>
public enum RankingMode
{
    Claimed,
    Verified,
}
