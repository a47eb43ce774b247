namespace Tambrix.GameServer.Storage;

/// <summary>
/// Everything the server keeps. Times are Unix microseconds. Names compare exactly (case and
/// all). Implementations take every value as a parameter, never as SQL text.
/// </summary>
public interface IGameStore : IDisposable
{
    /// <summary>Creates the schema, or brings an older one up to date. Refuses a newer one.</summary>
    Task InitializeAsync(CancellationToken cancel = default);

    /// <summary>One round trip to the database, for the readiness check.</summary>
    Task PingAsync(CancellationToken cancel = default);

    Task<StoredAccount?> FindAccountAsync(string name, CancellationToken cancel = default);

    /// <summary>
    /// The new account's id, or null when the name, or a name that looks the same (<see cref="UnicodeNames.SkeletonOf"/>),
    /// is already taken (also when a concurrent call took it first).
    /// </summary>
    Task<long?> TryCreateAccountAsync(string name, PasswordHash password, long at, CancellationToken cancel = default);

    Task UpdatePasswordAsync(long accountId, PasswordHash password, CancellationToken cancel = default);

    /// <summary>Keeps the report, raises the best score (never lowers it) and sets the balance, all or nothing.</summary>
    Task RecordRunAsync(long accountId, RunReport report, long at, CancellationToken cancel = default);

    /// <summary>The best accounts by best score; on a tie, who reached that score first.</summary>
    Task<IReadOnlyList<RankedAccount>> TopAsync(int count, CancellationToken cancel = default);

    /// <summary>
    /// Where a best score stands among all accounts: 1 + the accounts with a higher one (equal
    /// scores share a place), and how many accounts there are.
    /// </summary>
    Task<RankingPlace> PlaceAsync(int best, CancellationToken cancel = default);

    /// <summary>The best accounts of a week (<see cref="RankingWeek"/>) by their best score in it; on a tie, who reached it first.</summary>
    Task<IReadOnlyList<RankedAccount>> WeeklyTopAsync(int week, int count, CancellationToken cancel = default);

    /// <summary>An account's place in a week among those who played in it, or null when it did not play.</summary>
    Task<RankingPlace?> WeeklyPlaceAsync(int week, long accountId, CancellationToken cancel = default);

    /// <summary>
    /// Keeps a score the server has seen played back: raises the account's verified best (never
    /// lowers it) and its verified best of the week <paramref name="at"/> falls in. Answers the
    /// verified best after.
    /// </summary>
    Task<int> RecordVerifiedAsync(long accountId, int score, long at, CancellationToken cancel = default);

    /// <summary>An account's verified best, 0 when none was verified.</summary>
    Task<int> VerifiedBestAsync(long accountId, CancellationToken cancel = default);

    /// <summary>As <see cref="TopAsync"/>, by verified bests: accounts with none are not listed.</summary>
    Task<IReadOnlyList<RankedAccount>> VerifiedTopAsync(int count, CancellationToken cancel = default);

    /// <summary>As <see cref="PlaceAsync"/>, among verified bests; every account counts in the total, one with none at 0.</summary>
    Task<RankingPlace> VerifiedPlaceAsync(int best, CancellationToken cancel = default);

    /// <summary>As <see cref="WeeklyTopAsync"/>, by verified bests of lives verified in the week.</summary>
    Task<IReadOnlyList<RankedAccount>> VerifiedWeeklyTopAsync(int week, int count, CancellationToken cancel = default);

    /// <summary>As <see cref="WeeklyPlaceAsync"/>, among those with a life verified in the week.</summary>
    Task<RankingPlace?> VerifiedWeeklyPlaceAsync(int week, long accountId, CancellationToken cancel = default);

    /// <summary>The five values in upload order, or null when the account never sent any.</summary>
    Task<string[]?> GetSettingsAsync(long accountId, CancellationToken cancel = default);

    Task SaveSettingsAsync(long accountId, IReadOnlyList<string> values, long at, CancellationToken cancel = default);

    Task AddAnonymousRecordAsync(AnonymousRecord record, long at, CancellationToken cancel = default);

    /// <summary>
    /// A number that grows whenever a server sharing this database announces a change of the
    /// ranking; null when this server is the database's only writer.
    /// </summary>
    Task<long?> RankingVersionAsync(CancellationToken cancel = default);

    /// <summary>Tells the other servers of this database that the ranking changed; nothing to do for a database of one server.</summary>
    Task AnnounceRankingChangeAsync(CancellationToken cancel = default);
}
