/*
 * Starts the real server as a child process, loads it with reports from sixteen players, kills it
 * and compares the rows in the database with the replies counted. WaitUntilUpAsync holds the load
 * back until the server answers, and the database is read only after the process has exited. The
 * rule under test is one-way: a report answered "ok" must be stored, while a stored one may lack
 * its answer.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using Tambrix.GameServer.Tests.Support;

namespace Tambrix.GameServer.Tests.Storage;

/// <summary>
/// The standalone server is killed outright (SIGKILL) while players report as fast as they can:
/// every report it answered "ok" is in the database afterwards.
/// </summary>
public sealed class KillTests
{
    private const int Players = 16;

    [Theory]
    [MemberData(nameof(TestDatabase.Engines), MemberType = typeof(TestDatabase))]
    public async Task Nothing_acknowledged_is_lost_when_the_server_is_killed(string engine)
    {
        using var database = TestDatabase.Create(engine);
        int port = FreePort();
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // The limits are raised far above what the test sends, so that no report is turned away
        // for coming too fast.
        foreach (string argument in new[] { Path.Combine(AppContext.BaseDirectory, "Tambrix.Server.dll"), "--urls", $"http://127.0.0.1:{port}", "--db", database.ConnectionString, "--limits:sign-ins", "1000", "--limits:writes", "1000000", "--metrics-urls", "none" })
            start.ArgumentList.Add(argument);
        using var server = Process.Start(start)!;
        // The output is read and thrown away. A redirected pipe that nobody empties fills up and
        // would block the server on its next write.
        server.OutputDataReceived += (_, _) => { };
        server.ErrorDataReceived += (_, _) => { };
        server.BeginOutputReadLine();
        server.BeginErrorReadLine();
        using var http = new HttpClient { BaseAddress = new Uri($"http://127.0.0.1:{port}"), Timeout = TimeSpan.FromSeconds(30) };
        try
        {
            await WaitUntilUpAsync(http, server);
            var game = new Game(http);
            // A few sign-ins pay the full derivation once; every report after that is verified from memory.
            for (int p = 0; p < Players; p++) await game.SignInAsync($"runner{p}", "secret1");
            long acknowledged = 0;
            using var stop = new CancellationTokenSource();
            var players = Enumerable.Range(0, Players).Select(p => Task.Run(async () =>
            {
                for (int run = 1; !stop.IsCancellationRequested; run++)
                {
                    try
                    {
                        var (status, text) = await game.PostAsync("users_update_record.php", ("username", $"runner{p}"), ("password", "secret1"),
                            ("death", "time elapsed"), ("score", Text(run)), ("drops", Text(run)), ("best", Text(run)), ("timePlayed", "3"));
                        // Counted only once the reply has arrived. Interlocked is needed because
                        // sixteen tasks share the counter.
                        if (status == HttpStatusCode.OK && text == "ok") Interlocked.Increment(ref acknowledged);
                    }
                    catch (HttpRequestException)
                    {
                        // The connection broke, which is how a player notices the kill; the
                        // request under way stays uncounted.
                        return;
                    }
                }
            })).ToArray();
            // Kill once a good number are through, whatever the machine's speed.
            while (Interlocked.Read(ref acknowledged) < 500 && !server.HasExited) await Task.Delay(10);
            // On Unix this sends SIGKILL, so the server gets no chance to flush or shut down.
            server.Kill();
            await server.WaitForExitAsync();
            stop.Cancel();
            await Task.WhenAll(players);
            // Can exceed the acknowledged count: a report may be committed just before the kill
            // and its reply lost. Hence >= below, not equality.
            long kept = database.Count("run_reports");
            Assert.True(kept >= Interlocked.Read(ref acknowledged), $"{Interlocked.Read(ref acknowledged)} acknowledged, {kept} kept");
            // The wait above also ends if the server exits by itself; this keeps such a run from
            // passing with too few reports.
            Assert.True(Interlocked.Read(ref acknowledged) >= 500);
        }
        finally
        {
            if (!server.HasExited) server.Kill();
        }
    }

    private static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Polls up to 600 times with 50 ms between tries, about 30 seconds of waiting, and gives up
    /// early if the process has exited. A refused connection just means it is not listening yet.
    /// </summary>
    private static async Task WaitUntilUpAsync(HttpClient http, Process server)
    {
        // A guard against a server that never starts, not a measurement.
        for (int i = 0; i < 600 && !server.HasExited; i++)
        {
            try
            {
                using var reply = await http.GetAsync("/healthz");
                if (reply.IsSuccessStatusCode) return;
            }
            catch (HttpRequestException)
            {
            }
            await Task.Delay(50);
        }
        throw new InvalidOperationException("the server did not start");
    }

    private static int FreePort()
    {
        // Port 0 lets the system choose a free port. Disposing the listener releases it for the
        // server to bind.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}
