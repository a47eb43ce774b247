/*
 * Stands in for a store with a failing database, so a test can see what the server does with the
 * exceptions. Initialization succeeds, which lets a server start on it; each later query or write
 * goes through one helper that hands back a failed task with the same message. It keeps no state,
 * so calls may come in any order and number.
 */
using Tambrix.GameServer.Storage;

namespace Tambrix.GameServer.Tests.Support;

/// <summary>A store whose database has gone wrong in the noisiest way: every call throws with SQL in the message.</summary>
public sealed class BrokenStore : IGameStore
{
    /// <summary>
    /// Holds an engine error, a query, a column and a table name, which makes any of it easy to
    /// search for in a reply or a log.
    /// </summary>
    public const string Message = "SQLite Error 1: 'near \"DROP\": syntax error' in SELECT pw_hash FROM accounts";

    /// <summary>
    /// Must succeed: a failure here would strike while the store is being prepared, before any
    /// request could meet the broken calls.
    /// </summary>
    public Task InitializeAsync(CancellationToken cancel = default) => Task.CompletedTask;

    /// <summary>
    /// Task&lt;int&gt; is also a Task, so methods without a result use the same helper; the int is
    /// never seen.
    /// </summary>
    public Task PingAsync(CancellationToken cancel = default) => Fail<int>();

    public Task<StoredAccount?> FindAccountAsync(string name, CancellationToken cancel = default) => Fail<StoredAccount?>();

    public Task<long?> TryCreateAccountAsync(string name, PasswordHash password, long at, CancellationToken cancel = default) => Fail<long?>();

    public Task UpdatePasswordAsync(long accountId, PasswordHash password, CancellationToken cancel = default) => Fail<int>();

    public Task RecordRunAsync(long accountId, RunReport report, long at, CancellationToken cancel = default) => Fail<int>();

    public Task<IReadOnlyList<RankedAccount>> TopAsync(int count, CancellationToken cancel = default) => Fail<IReadOnlyList<RankedAccount>>();

    public Task<RankingPlace> PlaceAsync(int best, CancellationToken cancel = default) => Fail<RankingPlace>();

    public Task<IReadOnlyList<RankedAccount>> WeeklyTopAsync(int week, int count, CancellationToken cancel = default) => Fail<IReadOnlyList<RankedAccount>>();

    public Task<RankingPlace?> WeeklyPlaceAsync(int week, long accountId, CancellationToken cancel = default) => Fail<RankingPlace?>();

    public Task<int> RecordVerifiedAsync(long accountId, int score, long at, CancellationToken cancel = default) => Fail<int>();

    public Task<int> VerifiedBestAsync(long accountId, CancellationToken cancel = default) => Fail<int>();

    public Task<IReadOnlyList<RankedAccount>> VerifiedTopAsync(int count, CancellationToken cancel = default) => Fail<IReadOnlyList<RankedAccount>>();

    public Task<RankingPlace> VerifiedPlaceAsync(int best, CancellationToken cancel = default) => Fail<RankingPlace>();

    public Task<IReadOnlyList<RankedAccount>> VerifiedWeeklyTopAsync(int week, int count, CancellationToken cancel = default) => Fail<IReadOnlyList<RankedAccount>>();

    public Task<RankingPlace?> VerifiedWeeklyPlaceAsync(int week, long accountId, CancellationToken cancel = default) => Fail<RankingPlace?>();

    public Task<string[]?> GetSettingsAsync(long accountId, CancellationToken cancel = default) => Fail<string[]?>();

    public Task SaveSettingsAsync(long accountId, IReadOnlyList<string> values, long at, CancellationToken cancel = default) => Fail<int>();

    public Task AddAnonymousRecordAsync(AnonymousRecord record, long at, CancellationToken cancel = default) => Fail<int>();

    public Task<long?> RankingVersionAsync(CancellationToken cancel = default) => Fail<long?>();

    public Task AnnounceRankingChangeAsync(CancellationToken cancel = default) => Fail<int>();

    /// <summary>
    /// Nothing is held, so disposing does nothing and, unlike the other calls, raises no error.
    /// </summary>
    public void Dispose() { }

    /// <summary>
    /// Returns a faulted task instead of throwing, so the exception appears where the caller
    /// awaits, as with a real asynchronous query. Each call makes a new exception.
    /// </summary>
    private static Task<T> Fail<T>() => Task.FromException<T>(new InvalidOperationException(Message));
}
