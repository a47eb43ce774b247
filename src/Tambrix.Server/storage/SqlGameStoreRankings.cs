namespace Tambrix.GameServer.Storage;

/// <summary>
/// The rankings beyond the top 100. A place is summed from the count of accounts per best score,
/// which the triggers keep, so it costs a few index rows however many accounts there are.
/// </summary>
public abstract partial class SqlGameStore
{
    public async Task<RankingPlace> PlaceAsync(int best, CancellationToken cancel = default)
    {
        await using var connection = await OpenAsync(cancel);
        await using var command = Command(connection, null,
            """
            SELECT COALESCE(SUM(CASE WHEN best > @best THEN accounts ELSE 0 END), 0), COALESCE(SUM(accounts), 0) FROM best_counts
            """, ("best", best));
        await using var reader = await command.ExecuteReaderAsync(cancel);
        await reader.ReadAsync(cancel);
        return new RankingPlace(Convert.ToInt64(reader.GetValue(0)) + 1, Convert.ToInt64(reader.GetValue(1)));
    }

    public async Task<IReadOnlyList<RankedAccount>> WeeklyTopAsync(int week, int count, CancellationToken cancel = default)
    {
        await using var connection = await OpenAsync(cancel);
        await using var command = Command(connection, null,
            """
            SELECT a.name, w.best, a.drops FROM weekly_best w JOIN accounts a ON a.id = w.account_id
            WHERE w.week = @week ORDER BY w.best DESC, w.best_at, w.account_id LIMIT @count
            """, ("week", week), ("count", count));
        return await ReadRankingAsync(command, count, cancel);
    }

    public async Task<RankingPlace?> WeeklyPlaceAsync(int week, long accountId, CancellationToken cancel = default)
    {
        await using var connection = await OpenAsync(cancel);
        await using var command = Command(connection, null,
            """
            SELECT COALESCE(SUM(CASE WHEN c.best > w.best THEN c.accounts ELSE 0 END), 0), COALESCE(SUM(c.accounts), 0)
            FROM weekly_best w JOIN weekly_counts c ON c.week = w.week
            WHERE w.week = @week AND w.account_id = @id
            """, ("week", week), ("id", accountId));
        await using var reader = await command.ExecuteReaderAsync(cancel);
        // An aggregate always gives a row; no week row for the account makes its total 0.
        if (!await reader.ReadAsync(cancel) || Convert.ToInt64(reader.GetValue(1)) == 0) return null;
        return new RankingPlace(Convert.ToInt64(reader.GetValue(0)) + 1, Convert.ToInt64(reader.GetValue(1)));
    }

    /// <summary>Reads rows of name, best and drops, best first, as the query gives them.</summary>
    private static async Task<IReadOnlyList<RankedAccount>> ReadRankingAsync(System.Data.Common.DbCommand command, int count, CancellationToken cancel)
    {
        await using var reader = await command.ExecuteReaderAsync(cancel);
        var ranking = new List<RankedAccount>(count);
        while (await reader.ReadAsync(cancel)) ranking.Add(new RankedAccount(reader.GetString(0), reader.GetInt32(1), reader.GetInt32(2)));
        return ranking;
    }
}
