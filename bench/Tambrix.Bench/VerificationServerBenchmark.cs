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
/// report and ranking read rates alongside, set against the same rates with no verification
/// running (measured before and after, and averaged). Client and server share the machine.
/// </summary>
public static class VerificationServerBenchmark
{
    private const string Password = "bench-pass-1";
    private static readonly TimeSpan Phase = TimeSpan.FromSeconds(10);

    public static int Run(string[] args)
    {
        int accounts = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 2_000;
        string folder = Path.Combine(Path.GetTempPath(), "tambrix-verify-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            return RunAsync($"Data Source={Path.Combine(folder, "bench.db")}", accounts).GetAwaiter().GetResult();
        }
        finally
        {
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(folder, recursive: true);
        }
    }

    private static async Task<int> RunAsync(string db, int accounts)
    {
        var lives = BotLives.Play(1, 60).Where(l => l.Score > 0).Select(l => Base64Url.EncodeToString(ReplayFile.Write(l))).ToArray();
        var builder = WebApplication.CreateBuilder(new WebApplicationOptions { Args = ["--urls", "http://127.0.0.1:0"], EnvironmentName = "Production" });
        builder.Logging.ClearProviders();
        builder.Configuration.AddInMemoryCollection(
        [
            new(ServerApp.DbKey, db), new("ranking", "verified"),
            new("limits:sign-ins", "100000000"), new("limits:password-checks", "100000000"), new("limits:writes", "100000000"),
        ]);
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
        Console.WriteLine($"verified server: {settings.Workers} verification workers, {settings.Queue} waiting places, {lives.Length} distinct lives, {accounts} accounts, {Environment.ProcessorCount} cores");

        // Warm-up: the JIT's optimised tiers and the database's caches before anything counts.
        await OthersAsync(http, null);
        var before = await OthersAsync(http, null);
        int next = -1;
        long verified = 0, busy = 0, other = 0;
        var during = await OthersAsync(http, async stop =>
        {
            // Twice as many submitters as workers, so the queue stays fed.
            await Task.WhenAll(Enumerable.Range(0, settings.Workers * 2).Select(_ => Task.Run(async () =>
            {
                while (!stop.IsCancellationRequested)
                {
                    int i = Interlocked.Increment(ref next);
                    if (i >= accounts) return;
                    var (status, text) = await PostAsync(http, ReplayScripts.SubmitPath, ("username", Name(i)), ("password", Password), ("replay", lives[i % lives.Length]));
                    if (status == 503) Interlocked.Increment(ref busy);
                    else if (text.StartsWith("[[", StringComparison.Ordinal)) Interlocked.Increment(ref verified);
                    else Interlocked.Increment(ref other);
                }
            })));
        });
        var after = await OthersAsync(http, null);
        double reports = (before.Reports + after.Reports) / 2, ranking = (before.Ranking + after.Ranking) / 2;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  verified submissions: {verified / during.Seconds:F1}/s ({verified} in {during.Seconds:F1} s; {busy} answered busy, {other} otherwise)"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  run reports: {during.Reports:F0}/s while verifying, {before.Reports:F0} and {after.Reports:F0}/s without (ratio {during.Reports / reports:F2})"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  ranking reads: {during.Ranking:F0}/s while verifying, {before.Ranking:F0} and {after.Ranking:F0}/s without (ratio {during.Ranking / ranking:F2})"));
        await app.StopAsync();
        return 0;
    }

    private sealed record Rates(double Reports, double Ranking, double Seconds);

    /// <summary>Run reports and ranking reads side by side for one phase, with <paramref name="beside"/> running too when given.</summary>
    private static async Task<Rates> OthersAsync(HttpClient http, Func<CancellationToken, Task>? beside)
    {
        using var stop = new CancellationTokenSource(Phase);
        long reports = 0, reads = 0;
        var clock = Stopwatch.StartNew();
        var work = new List<Task>();
        work.AddRange(Enumerable.Range(0, 8).Select(w => Task.Run(async () =>
        {
            for (int i = 0; !stop.IsCancellationRequested; i++)
            {
                await PostAsync(http, ServerApp.LeaderboardPath + "users_update_record.php", ("username", Name((w * 50) + (i % 50))), ("password", Password),
                    ("death", "time elapsed"), ("score", "3"), ("drops", "10"), ("best", "3"), ("timePlayed", "5"));
                Interlocked.Increment(ref reports);
            }
        })));
        work.AddRange(Enumerable.Range(0, 8).Select(_ => Task.Run(async () =>
        {
            while (!stop.IsCancellationRequested)
            {
                await PostAsync(http, ServerApp.LeaderboardPath + "get_leaderboard.php");
                Interlocked.Increment(ref reads);
            }
        })));
        if (beside is not null) work.Add(beside(stop.Token));
        await Task.WhenAll(work);
        double seconds = clock.Elapsed.TotalSeconds;
        return new Rates(reports / seconds, reads / seconds, seconds);
    }

    private static string Name(int i) => "player" + i.ToString(CultureInfo.InvariantCulture);

    private static async Task<(int Status, string Text)> PostAsync(HttpClient http, string path, params (string, string)[] fields)
    {
        using var content = new FormUrlEncodedContent(fields.Select(f => new KeyValuePair<string, string>(f.Item1, f.Item2)));
        using var response = await http.PostAsync(path, content);
        return ((int)response.StatusCode, await response.Content.ReadAsStringAsync());
    }
}
