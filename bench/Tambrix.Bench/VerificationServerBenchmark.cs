using System.Buffers.Text;
using System.Diagnostics;
using System.Globalization;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Tambrix.GameServer.Accounts;
using Tambrix.GameServer.Hosting;
using Tambrix.GameServer.Replays;
using Tambrix.GameServer.Tests.Support;
using Tambrix.Replays;

namespace Tambrix.Bench;

/// <summary>
/// The server in verified mode over real HTTP on loopback (SQLite): verified submissions per
/// second, each a bot life that beats its account's verified best and is played back, and the run
/// report and ranking read rates, each on its own, set against the same rate with no verification
/// running (measured just before and just after, and averaged), in rounds. Client and server share
/// the machine. Arguments: rounds (3), accounts (10 000), verification workers (the server's default).
/// </summary>
public static class VerificationServerBenchmark
{
    private const string Password = "bench-pass-1";
    private static readonly TimeSpan Phase = TimeSpan.FromSeconds(10);

    /// <summary>The reports come from the first 400 accounts: 8 reporters of 50 players each.</summary>
    private const int ReportingPlayers = 400;

    public static int Run(string[] args)
    {
        int rounds = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 3;
        int accounts = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 10_000;
        int? workers = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : null;
        string folder = Path.Combine(Path.GetTempPath(), "tambrix-verify-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            return RunAsync($"Data Source={Path.Combine(folder, "bench.db")}", rounds, accounts, workers).GetAwaiter().GetResult();
        }
        finally
        {
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(folder, recursive: true);
        }
    }

    private static async Task<int> RunAsync(string db, int rounds, int accounts, int? workers)
    {
        // The best tenth of the lives make the top of the ranking before anything is timed; the
        // submissions timed are the others, which do not reach it — as nearly all do on a server
        // with more players than the list shows. A best that enters the list makes the next read
        // build the list afresh, a cost of its own that the ranking benchmarks time.
        var played = BotLives.Play(1, 60).Where(l => l.Score > 0).OrderByDescending(l => l.Score).ToArray();
        int top = Math.Max(1, played.Length / 10);
        var best = played[..top].Select(l => Base64Url.EncodeToString(ReplayFile.Write(l))).ToArray();
        var below = played[top..].Where(l => l.Score < played[top - 1].Score).ToArray();
        var lives = below.Select(l => Base64Url.EncodeToString(ReplayFile.Write(l))).ToArray();
        var builder = WebApplication.CreateBuilder(new WebApplicationOptions { Args = ["--urls", "http://127.0.0.1:0"], EnvironmentName = "Production" });
        builder.Logging.ClearProviders();
        builder.Configuration.AddInMemoryCollection(
        [
            new(ServerApp.DbKey, db), new("ranking", "verified"),
            new("limits:sign-ins", "100000000"), new("limits:password-checks", "100000000"), new("limits:writes", "100000000"),
        ]);
        if (workers is { } count) builder.Configuration.AddInMemoryCollection([new("verification:workers", count.ToString(CultureInfo.InvariantCulture))]);
        // The derivation is the login benchmark's business; here each account signs in once and stays remembered.
        builder.Services.AddSingleton(new PasswordHasher(1_000));
        await using var app = ServerApp.Build(builder);
        await app.StartAsync();
        var settings = app.Services.GetRequiredService<VerificationSettings>();
        using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = 256 }) { BaseAddress = new Uri(app.Urls.First()) };
        await Task.WhenAll(Enumerable.Range(0, 16).Select(w => Task.Run(async () =>
        {
            for (int i = w; i < accounts; i += 16) await PostAsync(http, ServerApp.LeaderboardPath + "sign_in.php", ("username", Name(i)), ("password", Password));
        })));
        Console.WriteLine($"verified server: {settings.Workers} verification workers, {settings.Queue} waiting places, {lives.Length} distinct lives (scores {below[^1].Score}–{below[0].Score}; {played[top - 1].Score} and more at the top), {accounts} accounts, {Environment.ProcessorCount} cores");

        // The players who report hold verified bests from the start, so every phase reads a full
        // verified ranking with them on it: an empty one at first would make the phases before
        // the verifications cheaper reads than the ones during and after.
        int next = -1;
        long verified = 0, busy = 0, other = 0;
        double verifying = 0;
        using (var seeded = new CancellationTokenSource())
            await SubmitAsync(http, settings.Workers * 2, ReportingPlayers, best, () => Interlocked.Increment(ref next), (_, _) => { }, seeded.Token);
        // Warm-up: the JIT's optimised tiers and the database's caches before anything counts.
        await OthersAsync(http, Load.Reports | Load.Reads, null);
        // Each rate on its own (reads also slow down when reports change the ranking they show),
        // and in rounds of without, with, without, so a machine that drifts in speed moves both alike.
        var ratios = new Dictionary<Load, List<double>> { [Load.Reports] = [], [Load.Reads] = [] };
        for (int round = 0; round < rounds; round++)
        {
            foreach (var load in new[] { Load.Reports, Load.Reads })
            {
                var before = await OthersAsync(http, load, null);
                var during = await OthersAsync(http, load, stop => SubmitAsync(http, settings.Workers * 2, accounts, lives, () => Interlocked.Increment(ref next), (status, text) =>
                {
                    if (status == 503) Interlocked.Increment(ref busy);
                    else if (text.StartsWith("[[", StringComparison.Ordinal)) Interlocked.Increment(ref verified);
                    else Interlocked.Increment(ref other);
                }, stop));
                verifying += during.Seconds;
                var after = await OthersAsync(http, load, null);
                double ratio = during.Rate / ((before.Rate + after.Rate) / 2);
                ratios[load].Add(ratio);
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"  round {round + 1} {(load == Load.Reports ? "run reports" : "ranking reads")}: {during.Rate:F0}/s while verifying, {before.Rate:F0} and {after.Rate:F0}/s without (ratio {ratio:F2}); paused for garbage collection {during.Paused:P1} of the time while verifying, {before.Paused:P1} and {after.Paused:P1} without"));
            }
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  verified submissions: {verified / verifying:F1}/s ({verified} in {verifying:F1} s; {busy} answered busy, {other} otherwise){(next >= accounts ? "; ran out of accounts" : "")}"));
        foreach (var (load, list) in ratios)
        {
            list.Sort();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  {(load == Load.Reports ? "run reports" : "ranking reads")} while verifying, ratio min/median/max: {list[0]:F2}/{list[list.Count / 2]:F2}/{list[^1]:F2} (goal ≥ 0.90)"));
        }
        await app.StopAsync();
        return 0;
    }

    /// <summary>Submits each account's life in turn, from several submitters at once, until the accounts or the time run out.</summary>
    private static Task SubmitAsync(HttpClient http, int submitters, int accounts, string[] lives, Func<int> take, Action<int, string> heard, CancellationToken stop) =>
        Task.WhenAll(Enumerable.Range(0, submitters).Select(_ => Task.Run(async () =>
        {
            while (!stop.IsCancellationRequested)
            {
                int i = take();
                if (i >= accounts) return;
                var (status, text) = await PostAsync(http, ReplayScripts.SubmitPath, ("username", Name(i)), ("password", Password), ("replay", lives[i % lives.Length]));
                heard(status, text);
            }
        })));

    [Flags]
    private enum Load
    {
        Reports = 1,
        Reads = 2,
    }

    /// <summary>A phase's rate, length, and the share of it the process spent paused for garbage collection.</summary>
    private sealed record Rates(double Rate, double Seconds, double Paused);

    /// <summary>Run reports or ranking reads (or both) for one phase, with <paramref name="beside"/> running too when given.</summary>
    private static async Task<Rates> OthersAsync(HttpClient http, Load load, Func<CancellationToken, Task>? beside)
    {
        using var stop = new CancellationTokenSource(Phase);
        long done = 0;
        var pausedBefore = GC.GetTotalPauseDuration();
        var clock = Stopwatch.StartNew();
        var work = new List<Task>();
        if (load.HasFlag(Load.Reports))
        {
            work.AddRange(Enumerable.Range(0, 8).Select(w => Task.Run(async () =>
            {
                for (int i = 0; !stop.IsCancellationRequested; i++)
                {
                    await PostAsync(http, ServerApp.LeaderboardPath + "users_update_record.php", ("username", Name((w * (ReportingPlayers / 8)) + (i % (ReportingPlayers / 8)))), ("password", Password),
                        ("death", "time elapsed"), ("score", "3"), ("drops", "10"), ("best", "3"), ("timePlayed", "5"));
                    Interlocked.Increment(ref done);
                }
            })));
        }
        if (load.HasFlag(Load.Reads))
        {
            work.AddRange(Enumerable.Range(0, 8).Select(_ => Task.Run(async () =>
            {
                while (!stop.IsCancellationRequested)
                {
                    await PostAsync(http, ServerApp.LeaderboardPath + "get_leaderboard.php");
                    Interlocked.Increment(ref done);
                }
            })));
        }
        if (beside is not null) work.Add(beside(stop.Token));
        await Task.WhenAll(work);
        double seconds = clock.Elapsed.TotalSeconds;
        return new Rates(done / seconds, seconds, (GC.GetTotalPauseDuration() - pausedBefore).TotalSeconds / seconds);
    }

    private static string Name(int i) => "player" + i.ToString(CultureInfo.InvariantCulture);

    private static async Task<(int Status, string Text)> PostAsync(HttpClient http, string path, params (string, string)[] fields)
    {
        using var content = new FormUrlEncodedContent(fields.Select(f => new KeyValuePair<string, string>(f.Item1, f.Item2)));
        using var response = await http.PostAsync(path, content);
        return ((int)response.StatusCode, await response.Content.ReadAsStringAsync());
    }
}
