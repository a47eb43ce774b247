using System.Diagnostics;
using System.Globalization;
using Npgsql;
using Tambrix.GameServer.Storage;

namespace Tambrix.Bench;

/// <summary>
/// The rankings beyond the top 100 on PostgreSQL with many accounts (10 million by default): the
/// own place, the weekly top 100 and the weekly place, each asked --queries times (2 000) one after
/// another through the store, with the 50th and 99th percentiles printed. The accounts are loaded in
/// bulk with the triggers off and the counts made in one pass, as an upgrade would; a third of them
/// have played this week. Everything lives in a schema of its own, dropped at the end.
/// </summary>
public static class RankingBenchmark
{
    private const string Schema = "tambrix_ranking_bench";

    public static int Run(string[] args)
    {
        string? db = null;
        int accounts = 10_000_000, queries = 2_000;
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            if (args[i] == "--db") db = args[i + 1];
            else if (args[i] == "--accounts" && int.TryParse(args[i + 1], CultureInfo.InvariantCulture, out accounts) && accounts >= 1_000) { }
            else if (args[i] == "--queries" && int.TryParse(args[i + 1], CultureInfo.InvariantCulture, out queries) && queries >= 100) { }
            else
            {
                Console.Error.WriteLine($"ranking: bad option {args[i]} {args[i + 1]}");
                return 2;
            }
        }
        if (db is null)
        {
            Console.Error.WriteLine("ranking: --db with a PostgreSQL connection string is needed");
            return 2;
        }
        Admin(db, $"DROP SCHEMA IF EXISTS {Schema} CASCADE; CREATE SCHEMA {Schema}");
        string connection = new NpgsqlConnectionStringBuilder(db) { SearchPath = Schema, CommandTimeout = 3600 }.ConnectionString;
        try
        {
            return RunAsync(connection, accounts, queries).GetAwaiter().GetResult();
        }
        finally
        {
            Admin(db, $"DROP SCHEMA IF EXISTS {Schema} CASCADE");
        }
    }

    private static async Task<int> RunAsync(string connection, int accounts, int queries)
    {
        using var store = GameStores.Open(connection);
        await store.InitializeAsync();
        int week = RankingWeek.Of(DateTimeOffset.UtcNow);
        var load = Stopwatch.StartNew();
        // Scores skewed towards the low end, as players' are: most never pass 20, a few reach thousands.
        Admin(connection, $"""
            ALTER TABLE accounts DISABLE TRIGGER USER;
            INSERT INTO accounts (name, pw_iterations, pw_salt, pw_hash, best, best_at, drops, created_at)
            SELECT 'player' || g, 1, '\x00', '\x00', floor(power(random(), 4) * 5000)::int, g, 0, g FROM generate_series(1, {accounts}) g;
            ALTER TABLE accounts ENABLE TRIGGER USER;
            INSERT INTO best_counts (best, accounts) SELECT best, COUNT(*) FROM accounts GROUP BY best;
            INSERT INTO weekly_best (week, account_id, best, best_at)
            SELECT {week}, id, floor(power(random(), 4) * best)::int, id FROM accounts WHERE id % 3 = 0;
            INSERT INTO weekly_counts (week, best, accounts) SELECT week, best, COUNT(*) FROM weekly_best GROUP BY week, best;
            ANALYZE;
            """);
        Console.WriteLine($"ranking: {accounts:N0} accounts loaded in {load.Elapsed.TotalSeconds:F0} s");

        var random = new Random(1);
        await Measure("own place", queries, () => store.PlaceAsync(random.Next(0, 5000)));
        await Measure("weekly top 100", queries, () => store.WeeklyTopAsync(week, 100));
        await Measure("weekly place", queries, () => store.WeeklyPlaceAsync(week, random.Next(1, accounts / 3) * 3L));
        await Measure("all-time top 100 (for comparison)", queries, () => store.TopAsync(100));
        return 0;
    }

    private static async Task Measure(string what, int queries, Func<Task> query)
    {
        for (int i = 0; i < 50; i++) await query();
        var times = new double[queries];
        for (int i = 0; i < queries; i++)
        {
            long started = Stopwatch.GetTimestamp();
            await query();
            times[i] = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        }
        Array.Sort(times);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"ranking: {what}: p50 {times[queries / 2]:F2} ms, p99 {times[queries * 99 / 100]:F2} ms, max {times[^1]:F2} ms over {queries} queries"));
    }

    private static void Admin(string connection, string sql)
    {
        using var open = new NpgsqlConnection(connection);
        open.Open();
        using var command = new NpgsqlCommand(sql, open) { CommandTimeout = 3600 };
        command.ExecuteNonQuery();
    }
}
