using Microsoft.Extensions.Options;
using Tambrix.GameServer.Hosting;
using Tambrix.GameServer.Replays;
using Tambrix.GameServer.Storage;

namespace Tambrix.GameServer.Protocol;

/// <summary>
/// The top of the ranking, held ready as the reply text. It is read again from the database only
/// after a write that can change it: a report whose best reaches past the last row shown, a report
/// of someone shown (the balance is part of the row), or a new account while the list is short.
/// <para>
/// Several servers on one PostgreSQL database: each announces its own changes through a counter in
/// the database, and a server that has not looked at the counter for <see cref="SharedCheck"/>
/// looks before it answers from memory, so another server's change shows within about that time.
/// A counter read on demand needs no connection held open and nothing to recover after the
/// database restarts, which listening for notifications would.
/// </para>
/// </summary>
public sealed class RankingBoard(IGameStore store, TimeProvider time, IOptions<ServerOptions> options) : IDisposable
{
    private readonly RankingMode mode = options.Value.Ranking;

    public const int Size = 100;
    public static readonly TimeSpan SharedCheck = TimeSpan.FromMilliseconds(500);

    private readonly SemaphoreSlim reading = new(1, 1);
    private volatile Snapshot? shown;
    private long changes;
    private long shared;
    private long sharedCheckedAt = long.MinValue;

    public async ValueTask<string> ReplyAsync(CancellationToken cancel)
    {
        await CheckSharedAsync(cancel);
        if (shown is { } ready && ready.Version == Version) return ready.Reply;
        await reading.WaitAsync(cancel);
        try
        {
            // Taken before the read: a write that lands during it leaves the snapshot behind, and the next reply reads again.
            long version = Version;
            if (shown is { } fresh && fresh.Version == version) return fresh.Reply;
            var rows = mode == RankingMode.Verified ? await store.VerifiedTopAsync(Size, cancel) : await store.TopAsync(Size, cancel);
            var names = new HashSet<string>(rows.Count, StringComparer.Ordinal);
            foreach (var row in rows) names.Add(row.Name);
            var snapshot = new Snapshot(version, Replies.Ranking(rows), rows.Count < Size ? -1 : rows[^1].Best, names);
            shown = snapshot;
            return snapshot.Reply;
        }
        finally
        {
            reading.Release();
        }
    }

    /// <summary>Called once a report is stored and before it is answered, so the player's next read shows it.</summary>
    public Task ReportedAsync(string name, int best, CancellationToken cancel)
    {
        var ready = shown;
        // A claimed best moves nobody in a verified ranking; the balance of someone shown still changes their row.
        if (ready is not null && (best <= ready.LastBest || mode == RankingMode.Verified) && !ready.Names.Contains(name)) return Task.CompletedTask;
        return ChangedAsync(cancel);
    }

    /// <summary>Called once a verified best is stored and before it is answered.</summary>
    public Task VerifiedAsync(string name, int best, CancellationToken cancel)
    {
        var ready = shown;
        if (mode != RankingMode.Verified || (ready is not null && best <= ready.LastBest && !ready.Names.Contains(name))) return Task.CompletedTask;
        return ChangedAsync(cancel);
    }

    /// <summary>A new account starts at zero, so it shows only while the list is short.</summary>
    public Task JoinedAsync(CancellationToken cancel)
    {
        var ready = shown;
        if (ready is not null && ready.LastBest >= 0) return Task.CompletedTask;
        return ChangedAsync(cancel);
    }

    public void Dispose() => reading.Dispose();

    private long Version => Interlocked.Read(ref changes) + Interlocked.Read(ref shared);

    private Task ChangedAsync(CancellationToken cancel)
    {
        Interlocked.Increment(ref changes);
        return store.AnnounceRankingChangeAsync(cancel);
    }

    private async ValueTask CheckSharedAsync(CancellationToken cancel)
    {
        long now = time.GetTimestamp();
        long last = Interlocked.Read(ref sharedCheckedAt);
        if (last != long.MinValue && time.GetElapsedTime(last, now) < SharedCheck) return;
        // One reader looks; the others answer from memory meanwhile.
        if (Interlocked.CompareExchange(ref sharedCheckedAt, now, last) != last) return;
        if (await store.RankingVersionAsync(cancel) is { } version) Interlocked.Exchange(ref shared, version);
    }

    private sealed record Snapshot(long Version, string Reply, int LastBest, HashSet<string> Names);
}
