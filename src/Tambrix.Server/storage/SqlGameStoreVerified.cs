/*
 * Keeps each account's best played-back score in two tables, one row per account for all time and
 * one per account and week, and ranks accounts by them. The write runs through WriteAsync and
 * touches both tables in one transaction, while each read opens its own connection through
 * OpenAsync. The top lists break ties by earlier time and then by account id, and ReadRankingAsync
 * turns their rows into results. A place is one more than the number of strictly higher bests, so
 * equal scores share it.
 */
namespace Tambrix.GameServer.Storage;

/// <summary>
/// The bests the server has seen played back, for verified rankings. Only a life that beats an
/// account's verified best is ever played back, so these tables see a write per new best, and a
/// place is counted from the index rather than kept by triggers.
/// </summary>
public abstract partial class SqlGameStore
{
    /// <summary>
    /// Both upserts replace a row only for a strictly higher score, so an equal one keeps its
    /// earlier time and its rank among ties.
    /// </summary>
    public Task<int> RecordVerifiedAsync(long accountId, int score, long at, CancellationToken cancel = default) => WriteAsync(async (_, transaction) =>
    {
        // The writer's own prepared statements, as a report's: preparing these three afresh took
        // the single writer about as long as a few reports each time.
        await Prepared(transaction,
            """
            INSERT INTO verified_bests (account_id, best, best_at) VALUES (@id, @score, @at)
            ON CONFLICT (account_id) DO UPDATE SET best = excluded.best, best_at = excluded.best_at WHERE excluded.best > verified_bests.best
            """,
            ("id", accountId), ("score", score), ("at", at)).ExecuteNonQueryAsync();
        // The week comes from the given time, not the clock, and its row is judged apart from the
        // all-time one: with 500 stored and no row this week, 400 changes nothing above but is
        // inserted here.
        await Prepared(transaction,
            """
            INSERT INTO verified_weekly (week, account_id, best, best_at) VALUES (@week, @id, @score, @at)
            ON CONFLICT (week, account_id) DO UPDATE SET best = excluded.best, best_at = excluded.best_at WHERE excluded.best > verified_weekly.best
            """,
            ("week", RankingWeek.Of(at)), ("id", accountId), ("score", score), ("at", at)).ExecuteNonQueryAsync();
        // Read in the same transaction, so it sees the upsert and gives the standing best: 500
        // when 400 came in.
        return Convert.ToInt32(await Prepared(transaction, "SELECT best FROM verified_bests WHERE account_id = @id", ("id", accountId)).ExecuteScalarAsync());
    }, cancel);

    public async Task<int> VerifiedBestAsync(long accountId, CancellationToken cancel = default)
    {
        await using var connection = await OpenAsync(cancel);
        await using var command = Command(connection, null, "SELECT best FROM verified_bests WHERE account_id = @id", ("id", accountId));
        // An account without a row gives null here, which becomes 0.
        return await command.ExecuteScalarAsync(cancel) is { } best and not DBNull ? Convert.ToInt32(best) : 0;
    }

    public async Task<IReadOnlyList<RankedAccount>> VerifiedTopAsync(int count, CancellationToken cancel = default)
    {
        await using var connection = await OpenAsync(cancel);
        await using var command = Command(connection, null,
            """
            SELECT a.name, v.best, a.drops FROM verified_bests v JOIN accounts a ON a.id = v.account_id
            ORDER BY v.best DESC, v.best_at, v.account_id LIMIT @count
            """, ("count", count));
        return await ReadRankingAsync(command, count, cancel);
    }

    public async Task<RankingPlace> VerifiedPlaceAsync(int best, CancellationToken cancel = default)
    {
        await using var connection = await OpenAsync(cancel);
        // The total counts accounts in best_counts, with or without a verified best. With verified
        // bests 900, 700 and 700, asking for 700 finds one higher and gives place 2.
        await using var command = Command(connection, null,
            "SELECT (SELECT COUNT(*) FROM verified_bests WHERE best > @best), (SELECT COALESCE(SUM(accounts), 0) FROM best_counts)", ("best", best));
        await using var reader = await command.ExecuteReaderAsync(cancel);
        await reader.ReadAsync(cancel);
        return new RankingPlace(Convert.ToInt64(reader.GetValue(0)) + 1, Convert.ToInt64(reader.GetValue(1)));
    }

    public async Task<IReadOnlyList<RankedAccount>> VerifiedWeeklyTopAsync(int week, int count, CancellationToken cancel = default)
    {
        await using var connection = await OpenAsync(cancel);
        await using var command = Command(connection, null,
            """
            SELECT a.name, w.best, a.drops FROM verified_weekly w JOIN accounts a ON a.id = w.account_id
            WHERE w.week = @week ORDER BY w.best DESC, w.best_at, w.account_id LIMIT @count
            """, ("week", week), ("count", count));
        return await ReadRankingAsync(command, count, cancel);
    }

    public async Task<RankingPlace?> VerifiedWeeklyPlaceAsync(int week, long accountId, CancellationToken cancel = default)
    {
        await using var connection = await OpenAsync(cancel);
        // The outer row is the account's own, so an account without one that week gives no row at
        // all, hence the null below. Here the total counts only accounts with a verified best that
        // week.
        await using var command = Command(connection, null,
            """
            SELECT (SELECT COUNT(*) FROM verified_weekly o WHERE o.week = w.week AND o.best > w.best),
                   (SELECT COUNT(*) FROM verified_weekly o WHERE o.week = w.week)
            FROM verified_weekly w WHERE w.week = @week AND w.account_id = @id
            """, ("week", week), ("id", accountId));
        await using var reader = await command.ExecuteReaderAsync(cancel);
        if (!await reader.ReadAsync(cancel)) return null;
        return new RankingPlace(Convert.ToInt64(reader.GetValue(0)) + 1, Convert.ToInt64(reader.GetValue(1)));
    }
}
