/*
 * Replays one fixed list of requests against this server and against a separate peer program, and
 * reports each answer that differs. Session is an ordered script: later entries rely on the
 * accounts, records and settings made by earlier ones, so both sides must start empty and receive
 * the entries one at a time. PeerProcess finds and starts the peer, StartOursAsync starts this
 * server on a real socket, and a Game client for each side sends the forms.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Tambrix.GameServer.Accounts;
using Tambrix.GameServer.Hosting;
using Tambrix.GameServer.Tests.Support;

namespace Tambrix.GameServer.Tests.Peer;

/// <summary>
/// Our server and the independent peer, both on loopback, fed the same requests: wherever the
/// protocol fixes the answer, both must give it, to the character.
/// </summary>
public sealed class PeerComparisonTests
{
    /// <summary>
    /// The device id used by the one AddRecord.php request, 64 characters long.
    /// </summary>
    private static readonly string Device = new('7', 64);

    /// <summary>Requests in order, from an empty server. Ties in the ranking and garbage values are left out: the protocol fixes neither.</summary>
    private static readonly (string Path, (string, string)[] Fields)[] Session =
    [
        ("get_leaderboard.php", []),
        ("sign_in.php", [("username", "ann"), ("password", "secret1")]),
        ("sign_in.php", [("username", "ann"), ("password", "another")]),
        ("sign_in.php", [("username", ""), ("password", "secret1")]),
        ("sign_in.php", [("username", "ann"), ("password", "")]),
        ("sign_in.php", [("username", "ab"), ("password", "secret1")]),
        ("sign_in.php", [("username", "abc"), ("password", "1234")]),
        ("sign_in.php", [("username", "Ann"), ("password", "secret3")]),
        ("login.php", [("username", "ann"), ("password", "secret1")]),
        ("login.php", [("username", "ann"), ("password", "secret2")]),
        ("login.php", [("username", "ANN"), ("password", "secret1")]),
        ("login.php", [("username", "bob"), ("password", "secret1")]),
        ("login.php", [("username", ""), ("password", "")]),
        ("login.php", [("username", "ab"), ("password", "x")]),
        ("users_update_record.php", [("username", "ann"), ("password", "secret1"), ("death", "time elapsed"), ("score", "7"), ("drops", "150"), ("best", "10"), ("timePlayed", "12")]),
        ("users_update_record.php", [("username", "ann"), ("password", "nope1"), ("death", "time elapsed"), ("score", "7"), ("drops", "1"), ("best", "99"), ("timePlayed", "12")]),
        ("users_update_record.php", [("username", "zed"), ("password", "secret1"), ("death", "time elapsed"), ("score", "7"), ("drops", "1"), ("best", "99"), ("timePlayed", "12")]),
        ("sign_in.php", [("username", "bob"), ("password", "secret2")]),
        ("users_update_record.php", [("username", "bob"), ("password", "secret2"), ("death", "Obstacle_death"), ("score", "12"), ("drops", "40"), ("best", "12"), ("timePlayed", "30")]),
        ("users_update_record.php", [("username", "Ann"), ("password", "secret3"), ("death", "position_death"), ("score", "3"), ("drops", "9"), ("best", "3"), ("timePlayed", "4")]),
        ("get_leaderboard.php", []),
        ("users_update_record.php", [("username", "ann"), ("password", "secret1"), ("death", "position_death"), ("score", "5"), ("drops", "155"), ("best", "5"), ("timePlayed", "8")]),
        ("login.php", [("username", "ann"), ("password", "secret1")]),
        ("get_leaderboard.php", []),
        ("get_user_settings.php", [("username", "ann"), ("password", "secret1")]),
        ("get_user_settings.php", [("username", "ann"), ("password", "secret9")]),
        ("get_user_settings.php", [("username", "nobody"), ("password", "secret1")]),
        ("user_update_settings.php", [("username", "ann"), ("password", "secret1"), ("dark_theme", "1"), ("music_volume", "-12.5"), ("effect_volume", "0"), ("effect_state", "1"), ("music_state", "0")]),
        ("user_update_settings.php", [("username", "ann"), ("password", "wrong"), ("dark_theme", "0"), ("music_volume", "-1"), ("effect_volume", "-1"), ("effect_state", "0"), ("music_state", "0")]),
        ("get_user_settings.php", [("username", "ann"), ("password", "secret1")]),
        ("get_user_settings.php", [("username", "bob"), ("password", "secret2")]),
        ("/Tambrix/AddRecord.php", [("device", Device), ("death", "time elapsed"), ("score", "7"), ("drops", "150"), ("record", "10"), ("timePlayed", "12")]),
        ("missing.php", []),
    ];

    [Fact]
    public async Task Our_server_answers_every_request_as_the_peer_does()
    {
        // Without the peer there is nothing to compare. On a developer's machine the test then
        // prints a note and passes, but where the CI variable is set it fails, so the comparison
        // cannot drop out there unnoticed.
        if (PeerProcess.Find() is not { } script)
        {
            Assert.True(Environment.GetEnvironmentVariable("CI") is null, "the peer is missing in CI (tests/peers in the repository, or shared/peers beside it)");
            Console.WriteLine($"note: {PeerProcess.ScriptName} not found beside the repository; the comparison with the peer was skipped");
            return;
        }
        // Disposal runs in reverse order: the clients close first, then the peer and this server
        // stop, and the database goes last, when nothing uses it any more.
        using var database = TestDatabase.Create(TestDatabase.Sqlite);
        await using var ours = await StartOursAsync(database.ConnectionString);
        using var peer = PeerProcess.Start(script);
        // The server was started on port 0, so its real port is known only now that it is
        // listening; Urls then holds the bound address.
        using var toOurs = new HttpClient { BaseAddress = new Uri(ours.Urls.First()) };
        using var toPeer = new HttpClient { BaseAddress = peer.BaseAddress };
        // The peer closes each connection it answers: a pooled one would race its close.
        toPeer.DefaultRequestHeaders.ConnectionClose = true;
        var gameOurs = new Game(toOurs);
        var gamePeer = new Game(toPeer);

        // Differences are collected so that one run shows them all. Because the requests build on
        // each other, one early difference can cause later ones, so read the list from the top.
        var differences = new List<string>();
        foreach (var (path, fields) in Session)
        {
            // Each side finishes a request before the next entry is sent. Order matters: ann
            // reports a best of 10 and later one of 5, and the login and leaderboard after that
            // show what each side kept.
            var mine = await gameOurs.PostAsync(path, fields);
            var theirs = await gamePeer.PostAsync(path, fields);
            // The comparison covers status and text together. For missing.php only the status
            // counts, as the body of a not-found answer may differ between the two.
            bool same = path == "missing.php" ? mine.Status == theirs.Status : mine == theirs;
            if (!same) differences.Add($"{path} {string.Join('&', fields.Select(f => f.Item1 + "=" + f.Item2))}: ours {(int)mine.Status} '{mine.Text}', peer {(int)theirs.Status} '{theirs.Text}'");
        }
        Assert.True(differences.Count == 0, string.Join('\n', differences));
    }

    /// <summary>
    /// Starts the server on a real loopback socket, which the peer comparison needs because both
    /// sides are reached through ordinary HTTP clients. The caller owns the returned application
    /// and must dispose of it to stop the server.
    /// </summary>
    private static async Task<WebApplication> StartOursAsync(string connectionString)
    {
        var builder = WebApplication.CreateBuilder(new WebApplicationOptions { Args = ["--urls", "http://127.0.0.1:0"], EnvironmentName = "Production" });
        // Among configuration sources the one added last wins, so this connection string takes
        // precedence over one from the environment or a settings file.
        builder.Configuration.AddInMemoryCollection([new(ServerApp.DbKey, connectionString)]);
        // The hasher must be registered before ServerApp.Build, since no service can be added once
        // the application is built.
        builder.Services.AddSingleton(new PasswordHasher(ServerFactory.TestIterations));
        var app = ServerApp.Build(builder);
        // StartAsync returns as soon as the server is listening, whereas RunAsync would wait until
        // it shuts down.
        await app.StartAsync();
        return app;
    }
}
