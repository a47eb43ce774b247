/*
 * Checks what an operator sees of a running server: health and readiness probes, metrics and
 * security log lines. Each test starts the server in process through ServerFactory with a SQLite
 * test database, sends traffic and inspects the answers or the recorded log. Limits are set very
 * low so that a few requests are enough to reach them. Headers defined by ServerFactory stand for
 * the client address and local port, which an in-process request lacks.
 */
using System.Net;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Tambrix.GameServer.Hosting;
using Tambrix.GameServer.Storage;
using Tambrix.GameServer.Tests.Support;

namespace Tambrix.GameServer.Tests.Hosting;

public sealed class OperationsTests
{
    private const int MetricsPort = 9464;

    /// <summary>
    /// Health stays OK in each row because it must not depend on the store; only readiness turns to
    /// 503 when the store fails or hangs.
    /// </summary>
    public static TheoryData<string, HttpStatusCode, HttpStatusCode> Databases => new()
    {
        { "answering", HttpStatusCode.OK, HttpStatusCode.OK },
        { "failing", HttpStatusCode.OK, HttpStatusCode.ServiceUnavailable },
        { "hung", HttpStatusCode.OK, HttpStatusCode.ServiceUnavailable },
    };

    [Theory]
    [MemberData(nameof(Databases))]
    public async Task Health_is_the_process_and_readiness_is_the_database(string database, HttpStatusCode health, HttpStatusCode readiness)
    {
        using var files = TestDatabase.Create(TestDatabase.Sqlite);
        // One password check is allowed, yet four probes follow, so a probe counted against that
        // limit would show up as a wrong status.
        using var factory = new ServerFactory(files.ConnectionString, settings: new() { ["limits:password-checks"] = "1" }, services: s =>
        {
            // The two faulty cases register a store of their own, while "answering" keeps the one
            // the server sets up.
            if (database == "failing") s.AddSingleton<IGameStore, BrokenStore>();
            if (database == "hung") s.AddSingleton<IGameStore, SlowStore>();
        });
        var http = factory.CreateClient();
        // Probes are never rate limited, however often they come.
        for (int i = 0; i < 3; i++) Assert.Equal(health, (await http.GetAsync(ServerApp.HealthPath)).StatusCode);
        // The request is started without awaiting it, so that it can race the 60 second delay; a
        // readiness check that hangs then fails the test instead of blocking it.
        var ready = http.GetAsync(ServerApp.ReadyPath);
        // A hung database gives its answer when the time limit is up, not when the prober gives up.
        Assert.True(await Task.WhenAny(ready, Task.Delay(TimeSpan.FromSeconds(60))) == ready, "readiness never answered");
        Assert.Equal(readiness, (await ready).StatusCode);
    }

    [Fact]
    public async Task Metrics_name_every_script_and_event_after_traffic_and_only_on_the_metrics_port()
    {
        using var database = TestDatabase.Create(TestDatabase.Sqlite);
        using var factory = new ServerFactory(database.ConnectionString,
            settings: new() { ["metrics-urls"] = $"http://127.0.0.1:{MetricsPort}", ["limits:sign-ins"] = "1" });
        var http = factory.CreateClient();
        var game = new Game(http);
        await game.SignInAsync("ann", "secret1");
        // This repeats the pair ann has just signed in with, which is where the cache hit expected
        // in the metrics comes from.
        await game.ReportAsync("ann", "secret1", 3, 4, 5);
        await game.LoginAsync("ann", "wrong-one");
        await game.LeaderboardAsync();
        Assert.Equal(HttpStatusCode.TooManyRequests, (await game.PostAsync("sign_in.php", ("username", "bob"), ("password", "secret1"))).Status);

        // The same path without the port header must look as if it did not exist.
        Assert.Equal(HttpStatusCode.NotFound, (await http.GetAsync(ServerApp.MetricsPath)).StatusCode);
        using var scrape = new HttpRequestMessage(HttpMethod.Get, ServerApp.MetricsPath);
        scrape.Headers.Add(ServerFactory.LocalPortHeader, MetricsPort.ToString(System.Globalization.CultureInfo.InvariantCulture));
        using var response = await http.SendAsync(scrape);
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        string text = await response.Content.ReadAsStringAsync();
        // These are fragments and not whole lines: a name ending in an open brace matches whatever
        // labels follow, so label order and values may change freely.
        foreach (string expected in new[]
        {
            "http_server_request_duration_seconds_count{", "http_route=\"/Tambrix/leaderboard/login.php\"", "http_route=\"/Tambrix/leaderboard/get_leaderboard.php\"",
            "tambrix_logins_failed_total", "tambrix_sign_ins_total", "tambrix_rate_limited_total", "tambrix_database_duration_seconds_bucket{",
            "operation=\"record_run\"", "tambrix_credential_cache_lookups_total{", "result=\"hit\"",
        })
            Assert.Contains(expected, text);
    }

    [Fact]
    public async Task Each_security_event_is_one_information_line_with_the_address_and_never_a_password_or_form()
    {
        using var database = TestDatabase.Create(TestDatabase.Sqlite);
        var logs = new RecordingLogger();
        // The logger provider records lines from the whole server and not just from its security
        // events, which the last check relies on.
        using var factory = new ServerFactory(database.ConnectionString, settings: new() { ["limits:password-checks"] = "3", ["limits:window-seconds"] = "120" },
            services: s => s.AddSingleton<ILoggerProvider>(logs));
        var http = factory.CreateClient();
        var game = new Game(http, "203.0.113.9");
        await game.SignInAsync("ann", "secret1");
        await game.LoginAsync("ann", "guess-one");
        // This name belongs to no account and plays a user who typed a password into the name
        // field; the log must say "(no such account)" instead of repeating it.
        await game.LoginAsync("secret-typed-as-name", "whatever1");
        await game.LoginAsync("ann", "secret1");
        var (status, _) = await game.PostAsync("login.php", ("username", "ann"), ("password", "guess-two"));
        Assert.Equal(HttpStatusCode.TooManyRequests, status);
        // StringContent is sent as text/plain unless told otherwise, so the server refuses it with
        // 415 although the body reads like a form. The request is built by hand for that reason
        // and has to set the client header itself.
        using (var refused = new HttpRequestMessage(HttpMethod.Post, Game.Leaderboard + "login.php") { Content = new StringContent("username=ann&password=form-body-secret") })
        {
            refused.Headers.Add(ServerFactory.ClientHeader, "203.0.113.9");
            Assert.Equal(HttpStatusCode.UnsupportedMediaType, (await http.SendAsync(refused)).StatusCode);
        }

        var events = logs.Lines.Where(line => line.Contains("Tambrix.GameServer.Hosting.ServerEvents")).ToList();
        Assert.All(events, line => Assert.StartsWith("Information ", line));
        Assert.All(events, line => Assert.Contains("203.0.113.9", line));
        Assert.Single(events, line => line.Contains("sign-in") && line.Contains("ann"));
        Assert.Single(events, line => line.Contains("failed login") && line.Contains(" as ann ") && line.Contains("wrong_pass"));
        Assert.Single(events, line => line.Contains("failed login") && line.Contains("(no such account)") && line.Contains("user_not_found"));
        Assert.Single(events, line => line.Contains("429") && line.Contains("login.php"));
        Assert.Single(events, line => line.Contains("refused form") && line.Contains("415"));
        // The five are one sign-in, two failed logins, one 429 and one 415. The successful login
        // adds no event.
        Assert.Equal(5, events.Count);
        // This searches every recorded line. "secret" alone covers the real password, the mistyped
        // name and the refused body; the other words cover the wrong guesses.
        Assert.DoesNotContain(logs.Lines, line => line.Contains("secret") || line.Contains("guess") || line.Contains("whatever") || line.Contains("form-body"));
    }
}
