using System.Diagnostics;
using System.Globalization;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.Logging;
using Tambrix.Desktop.Server;
using Tambrix.GameServer.Accounts;
using Tambrix.GameServer.Hosting;
using Tambrix.GameServer.Storage;

namespace Tambrix.Bench;

/// <summary>
/// The game server over real HTTP on loopback, with the production key derivation: logins per
/// second, run reports per second with the credential cache cold (every report pays the
/// derivation) and warm, and ranking reads per second, on a database holding --accounts accounts
/// (100 000 by default). Every phase stops at its request count or its time cap, whichever comes
/// first. Client and server share this machine's cores. Without --db it uses a fresh SQLite file.
/// Also times what the game's embedded server costs the thread that starts it.
/// </summary>
public static class ServerBenchmark
{
    private const string Password = "bench-pass-1";
    private static readonly TimeSpan PhaseCap = TimeSpan.FromSeconds(30);

    public static int Run(string[] args)
    {
        string? db = null;
        int accounts = 100_000;
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            if (args[i] == "--db") db = args[i + 1];
            else if (args[i] == "--accounts" && int.TryParse(args[i + 1], CultureInfo.InvariantCulture, out accounts) && accounts >= 2_000) { }
            else
            {
                Console.Error.WriteLine($"server: bad option {args[i]} {args[i + 1]}");
                return 2;
            }
        }
        string folder = Path.Combine(Path.GetTempPath(), "tambrix-server-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            db ??= $"Data Source={Path.Combine(folder, "bench.db")}";
            MeasureEmbeddedStart(folder);
            return RunAsync(db, accounts).GetAwaiter().GetResult();
        }
        finally
        {
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(folder, recursive: true);
        }
    }

    private static void MeasureEmbeddedStart(string folder)
    {
        string data = Path.Combine(folder, "embedded");
        Directory.CreateDirectory(data);
        long begin = Stopwatch.GetTimestamp();
        var server = EmbeddedServer.Start(data, new ConsoleLog());
        double onCaller = Stopwatch.GetElapsedTime(begin).TotalMilliseconds;
        _ = server.BaseAddress;
        double address = Stopwatch.GetElapsedTime(begin).TotalMilliseconds;
        server.WaitUntilStarted();
        double ready = Stopwatch.GetElapsedTime(begin).TotalMilliseconds;
        begin = Stopwatch.GetTimestamp();
        server.Dispose();
        double stop = Stopwatch.GetElapsedTime(begin).TotalMilliseconds;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"embedded server (first in the process): Start returns after {onCaller:F2} ms, the address is known after {address:F1} ms, ready after {ready:F0} ms, stopped in {stop:F0} ms"));
    }

    private static async Task<int> RunAsync(string db, int accounts)
    {
        string engine;
        using (var store = GameStores.Open(db))
        {
            engine = store is PostgresGameStore ? "PostgreSQL" : "SQLite";
            await store.InitializeAsync();
            var seeding = Stopwatch.StartNew();
            await SeedAsync(store, accounts);
            Console.WriteLine($"{engine}: {accounts} accounts seeded in {seeding.Elapsed.TotalSeconds:F1} s");
        }

        var builder = WebApplication.CreateBuilder(new WebApplicationOptions { Args = ["--urls", "http://127.0.0.1:0"], EnvironmentName = "Production" });
        builder.Logging.ClearProviders();
        builder.Configuration.AddInMemoryCollection(
        [
            new(ServerApp.DbKey, db),
            // The budgets are per address and everything here comes from one: lift them for the run only.
            new("limits:sign-ins", "100000000"), new("limits:password-checks", "100000000"), new("limits:writes", "100000000"),
        ]);
        await using var app = ServerApp.Build(builder);
        await app.StartAsync();
        using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = 256 }) { BaseAddress = new Uri(app.Urls.First()) };
        var random = new Random(7);

        int cores = Environment.ProcessorCount;
        Report(engine, "logins", await DriveAsync(400, cores, i =>
            PostAsync(http, "login.php", "[[", ("username", Name(i)), ("password", Password))));

        // Cold: accounts never verified in this process, so each report pays the full derivation.
        Report(engine, "run reports, cold cache", await DriveAsync(400, cores, i =>
            PostAsync(http, "users_update_record.php", "ok", Report(Name(1_000 + i), random))));

        // Warm: the 800 accounts verified above (by login or by a cold report) report again and again.
        Report(engine, "run reports, warm cache", await DriveAsync(40_000, 32, i =>
            PostAsync(http, "users_update_record.php", "ok", Report(Name(i % 800 < 400 ? i % 800 : 600 + i % 800), random))));

        Report(engine, "ranking reads", await DriveAsync(40_000, 32, _ =>
            PostAsync(http, "get_leaderboard.php", "[[")));

        await app.StopAsync();
        return 0;
    }

    private static async Task SeedAsync(IGameStore store, int accounts)
    {
        // One production-strength hash for all: the derivation costs the same whatever the salt,
        // and 100 000 of them would take longer than the whole benchmark.
        var password = new PasswordHasher().Hash(Password);
        int next = -1;
        await Task.WhenAll(Enumerable.Range(0, 16).Select(_ => Task.Run(async () =>
        {
            int i;
            while ((i = Interlocked.Increment(ref next)) < accounts)
                await store.TryCreateAccountAsync(Name(i), password, i);
        })));
        // A spread of best scores, so the ranking query has real work to order.
        var random = new Random(3);
        for (int i = 0; i < accounts; i += 10)
        {
            var account = await store.FindAccountAsync(Name(i));
            int best = random.Next(0, 500);
            await store.RecordRunAsync(account!.Id, new RunReport("time elapsed", best, 150, best, 10), accounts + i);
        }
    }

    private static string Name(int i) => "player" + i.ToString(CultureInfo.InvariantCulture);

    private static (string, string)[] Report(string name, Random random)
    {
        int score;
        lock (random) score = random.Next(0, 300);
        string s = score.ToString(CultureInfo.InvariantCulture);
        return [("username", name), ("password", Password), ("death", "time elapsed"), ("score", s), ("drops", "150"), ("best", s), ("timePlayed", "17")];
    }

    private static async Task<bool> PostAsync(HttpClient http, string script, string expected, params (string, string)[] fields)
    {
        using var content = new FormUrlEncodedContent(fields.Select(f => new KeyValuePair<string, string>(f.Item1, f.Item2)));
        using var response = await http.PostAsync(ServerApp.LeaderboardPath + script, content);
        string text = await response.Content.ReadAsStringAsync();
        return response.IsSuccessStatusCode && text.StartsWith(expected, StringComparison.Ordinal);
    }

    private sealed record Result(int Done, int Failed, double Seconds, double P50, double P99);

    private static async Task<Result> DriveAsync(int count, int concurrency, Func<int, Task<bool>> one)
    {
        var latencies = new double[count];
        int next = -1, done = 0, failed = 0;
        var clock = Stopwatch.StartNew();
        await Task.WhenAll(Enumerable.Range(0, concurrency).Select(_ => Task.Run(async () =>
        {
            int i;
            while ((i = Interlocked.Increment(ref next)) < count && clock.Elapsed < PhaseCap)
            {
                long begin = Stopwatch.GetTimestamp();
                bool ok = await one(i);
                latencies[i] = Stopwatch.GetElapsedTime(begin).TotalMilliseconds;
                Interlocked.Increment(ref done);
                if (!ok) Interlocked.Increment(ref failed);
            }
        })));
        double seconds = clock.Elapsed.TotalSeconds;
        var measured = latencies.Where(l => l > 0).Order().ToArray();
        return new Result(done, failed, seconds, Percentile(measured, 0.50), Percentile(measured, 0.99));
    }

    private static double Percentile(double[] sorted, double p) => sorted.Length == 0 ? 0 : sorted[Math.Min(sorted.Length - 1, (int)(p * sorted.Length))];

    private static void Report(string engine, string what, Result r) =>
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{engine}: {what}: {r.Done} in {r.Seconds:F2} s = {r.Done / r.Seconds:F0}/s, p50 {r.P50:F2} ms, p99 {r.P99:F2} ms, failed {r.Failed}"));
}
