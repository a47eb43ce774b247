namespace Tambrix.Online;

/// <summary>Where a player stands on a board, as the server counts it: 1 is the first, of <see cref="Total"/> ranked.</summary>
public readonly record struct RankingPlace(int Place, int Total);
