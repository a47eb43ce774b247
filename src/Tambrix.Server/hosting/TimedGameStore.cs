/*
 * Forwards each store call to the inner store and passes the task it returns through one of two
 * Timed overloads, which await it and record the elapsed seconds under a fixed operation name.
 * Results and exceptions reach the caller as the inner store produced them, so callers can treat
 * the wrapper as the store itself. It holds no state beyond the inner store and the metrics, and
 * adds no locking or ordering between concurrent calls.
 */
using System.Diagnostics;
using Tambrix.GameServer.Storage;

namespace Tambrix.GameServer.Hosting;

/// <summary>Times every call into the store for the metrics, by operation; the store itself knows nothing of it.</summary>
public sealed class TimedGameStore(IGameStore inner, ServerMetrics metrics) : IGameStore
{
    /// <summary>
    /// Calls made through this reference bypass the timing and leave no measurement.
    /// </summary>
    public IGameStore Inner => inner;

    /// <summary>
    /// Passed straight through, so start-up work never mixes with the per-operation figures.
    /// </summary>
    public Task InitializeAsync(CancellationToken cancel = default) => inner.InitializeAsync(cancel);

    public Task PingAsync(CancellationToken cancel = default) => Timed("ping", inner.PingAsync(cancel));

    public Task<StoredAccount?> FindAccountAsync(string name, CancellationToken cancel = default) =>
        Timed("find_account", inner.FindAccountAsync(name, cancel));

    /// <summary>
    /// A null id means no account was created, which sign-in answers as a taken name; it is still
    /// recorded as an ordinary call.
    /// </summary>
    public Task<long?> TryCreateAccountAsync(string name, PasswordHash password, long at, CancellationToken cancel = default) =>
        Timed("create_account", inner.TryCreateAccountAsync(name, password, at, cancel));

    public Task UpdatePasswordAsync(long accountId, PasswordHash password, CancellationToken cancel = default) =>
        Timed("update_password", inner.UpdatePasswordAsync(accountId, password, cancel));

    public Task RecordRunAsync(long accountId, RunReport report, long at, CancellationToken cancel = default) =>
        Timed("record_run", inner.RecordRunAsync(accountId, report, at, cancel));

    public Task<IReadOnlyList<RankedAccount>> TopAsync(int count, CancellationToken cancel = default) => Timed("top", inner.TopAsync(count, cancel));

    public Task<RankingPlace> PlaceAsync(int best, CancellationToken cancel = default) => Timed("place", inner.PlaceAsync(best, cancel));

    public Task<IReadOnlyList<RankedAccount>> WeeklyTopAsync(int week, int count, CancellationToken cancel = default) =>
        Timed("weekly_top", inner.WeeklyTopAsync(week, count, cancel));

    public Task<RankingPlace?> WeeklyPlaceAsync(int week, long accountId, CancellationToken cancel = default) =>
        Timed("weekly_place", inner.WeeklyPlaceAsync(week, accountId, cancel));

    public Task<int> RecordVerifiedAsync(long accountId, int score, long at, CancellationToken cancel = default) =>
        Timed("record_verified", inner.RecordVerifiedAsync(accountId, score, at, cancel));

    public Task<int> VerifiedBestAsync(long accountId, CancellationToken cancel = default) => Timed("verified_best", inner.VerifiedBestAsync(accountId, cancel));

    public Task<IReadOnlyList<RankedAccount>> VerifiedTopAsync(int count, CancellationToken cancel = default) => Timed("verified_top", inner.VerifiedTopAsync(count, cancel));

    public Task<RankingPlace> VerifiedPlaceAsync(int best, CancellationToken cancel = default) => Timed("verified_place", inner.VerifiedPlaceAsync(best, cancel));

    public Task<IReadOnlyList<RankedAccount>> VerifiedWeeklyTopAsync(int week, int count, CancellationToken cancel = default) =>
        Timed("verified_weekly_top", inner.VerifiedWeeklyTopAsync(week, count, cancel));

    public Task<RankingPlace?> VerifiedWeeklyPlaceAsync(int week, long accountId, CancellationToken cancel = default) =>
        Timed("verified_weekly_place", inner.VerifiedWeeklyPlaceAsync(week, accountId, cancel));

    public Task<string[]?> GetSettingsAsync(long accountId, CancellationToken cancel = default) =>
        Timed("get_settings", inner.GetSettingsAsync(accountId, cancel));

    public Task SaveSettingsAsync(long accountId, IReadOnlyList<string> values, long at, CancellationToken cancel = default) =>
        Timed("save_settings", inner.SaveSettingsAsync(accountId, values, at, cancel));

    public Task AddAnonymousRecordAsync(AnonymousRecord record, long at, CancellationToken cancel = default) =>
        Timed("add_anonymous_record", inner.AddAnonymousRecordAsync(record, at, cancel));

    /// <summary>
    /// A null version passes through unchanged, and the ranking board then keeps the counter it
    /// last saw.
    /// </summary>
    public Task<long?> RankingVersionAsync(CancellationToken cancel = default) => Timed("ranking_version", inner.RankingVersionAsync(cancel));

    public Task AnnounceRankingChangeAsync(CancellationToken cancel = default) => Timed("announce_ranking_change", inner.AnnounceRankingChangeAsync(cancel));

    /// <summary>
    /// Disposing the wrapper disposes the wrapped store too, so whoever holds the wrapper must not
    /// use the inner store afterwards.
    /// </summary>
    public void Dispose() => inner.Dispose();

    /// <summary>
    /// The task is already running when it arrives: the inner method is called while the arguments
    /// are evaluated, before the clock starts. The figure therefore covers the wait from receiving
    /// the task until it completes.
    /// </summary>
    private async Task Timed(string operation, Task work)
    {
        long started = Stopwatch.GetTimestamp();
        try
        {
            await work;
        }
        finally
        {
            // In the finally block so that failed and cancelled work is measured too; the
            // exception then continues to the caller.
            Record(operation, started);
        }
    }

    /// <summary>
    /// Chosen by overload resolution when the task carries a result, which the plain overload would
    /// drop.
    /// </summary>
    private async Task<T> Timed<T>(string operation, Task<T> work)
    {
        long started = Stopwatch.GetTimestamp();
        try
        {
            return await work;
        }
        finally
        {
            Record(operation, started);
        }
    }

    /// <summary>
    /// Records in seconds, so a wait of 250 ms goes in as 0.25. The operation is a tag on one
    /// shared instrument, so renaming one of the strings above starts a separate series.
    /// </summary>
    private void Record(string operation, long started) =>
        metrics.DatabaseTime.Record(Stopwatch.GetElapsedTime(started).TotalSeconds, new KeyValuePair<string, object?>("operation", operation));
}
