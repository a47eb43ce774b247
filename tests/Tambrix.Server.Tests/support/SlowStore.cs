/*
 * Stands in for a store whose database accepts calls and never answers, so a test can see whether
 * the server gives up by itself. Initialization returns at once, which lets a server start on it;
 * each later query or write waits in one shared helper until its token is cancelled or a
 * five-minute limit passes. No call ever produces a result, and no state is kept between calls.
 */
using Tambrix.GameServer.Storage;

namespace Tambrix.GameServer.Tests.Support;

/// <summary>A database that has stopped answering: every call waits until it is cancelled.</summary>
public sealed class SlowStore : IGameStore
{
    /// <summary>
    /// Must not hang, or a server that waits for its store to be prepared would never begin to take
    /// requests.
    /// </summary>
    public Task InitializeAsync(CancellationToken cancel = default) => Task.CompletedTask;

    /// <summary>
    /// The token has to be handed on in each method: a call that dropped it would ignore
    /// cancellation and sit out the full limit.
    /// </summary>
    public Task PingAsync(CancellationToken cancel = default) => Hang<int>(cancel);

    public Task<StoredAccount?> FindAccountAsync(string name, CancellationToken cancel = default) => Hang<StoredAccount?>(cancel);

    public Task<long?> TryCreateAccountAsync(string name, PasswordHash password, long at, CancellationToken cancel = default) => Hang<long?>(cancel);

    /// <summary>
    /// A Task&lt;int&gt; serves as the plain Task; the type argument is only a filler, since no
    /// value arrives.
    /// </summary>
    public Task UpdatePasswordAsync(long accountId, PasswordHash password, CancellationToken cancel = default) => Hang<int>(cancel);

    public Task RecordRunAsync(long accountId, RunReport report, long at, CancellationToken cancel = default) => Hang<int>(cancel);

    public Task<IReadOnlyList<RankedAccount>> TopAsync(int count, CancellationToken cancel = default) => Hang<IReadOnlyList<RankedAccount>>(cancel);

    public Task<RankingPlace> PlaceAsync(int best, CancellationToken cancel = default) => Hang<RankingPlace>(cancel);

    public Task<IReadOnlyList<RankedAccount>> WeeklyTopAsync(int week, int count, CancellationToken cancel = default) => Hang<IReadOnlyList<RankedAccount>>(cancel);

    public Task<RankingPlace?> WeeklyPlaceAsync(int week, long accountId, CancellationToken cancel = default) => Hang<RankingPlace?>(cancel);

    public Task<int> RecordVerifiedAsync(long accountId, int score, long at, CancellationToken cancel = default) => Hang<int>(cancel);

    public Task<int> VerifiedBestAsync(long accountId, CancellationToken cancel = default) => Hang<int>(cancel);

    public Task<IReadOnlyList<RankedAccount>> VerifiedTopAsync(int count, CancellationToken cancel = default) => Hang<IReadOnlyList<RankedAccount>>(cancel);

    public Task<RankingPlace> VerifiedPlaceAsync(int best, CancellationToken cancel = default) => Hang<RankingPlace>(cancel);

    public Task<IReadOnlyList<RankedAccount>> VerifiedWeeklyTopAsync(int week, int count, CancellationToken cancel = default) => Hang<IReadOnlyList<RankedAccount>>(cancel);

    public Task<RankingPlace?> VerifiedWeeklyPlaceAsync(int week, long accountId, CancellationToken cancel = default) => Hang<RankingPlace?>(cancel);

    public Task<string[]?> GetSettingsAsync(long accountId, CancellationToken cancel = default) => Hang<string[]?>(cancel);

    public Task SaveSettingsAsync(long accountId, IReadOnlyList<string> values, long at, CancellationToken cancel = default) => Hang<int>(cancel);

    public Task AddAnonymousRecordAsync(AnonymousRecord record, long at, CancellationToken cancel = default) => Hang<int>(cancel);

    public Task<long?> RankingVersionAsync(CancellationToken cancel = default) => Hang<long?>(cancel);

    public Task AnnounceRankingChangeAsync(CancellationToken cancel = default) => Hang<int>(cancel);

    /// <summary>
    /// Waiting calls are not released by this; only their token or the time limit ends them.
    /// </summary>
    public void Dispose() { }

    // Deliberately ignores the token's deadline beyond cancelling: the server must bound the wait itself.
    private static async Task<T> Hang<T>(CancellationToken cancel)
    {
        // The delay itself never ends and gets no token; the wait around it does the watching.
        // Cancelling ends it with a cancellation exception, at once if the token is already
        // cancelled. With the default token it ends in a TimeoutException after five minutes, so a
        // forgotten token fails a test run instead of blocking it forever.
        await Task.Delay(Timeout.Infinite, CancellationToken.None).WaitAsync(TimeSpan.FromMinutes(5), cancel);
        // Never reached, as the wait above ends only by throwing; the compiler needs a return
        // here.
        return default!;
    }
}
