namespace Tambrix.GameServer.Storage;

/// <summary>A place in a ranking (1 is the first) and how many are ranked.</summary>
public sealed record RankingPlace(long Place, long Total);
