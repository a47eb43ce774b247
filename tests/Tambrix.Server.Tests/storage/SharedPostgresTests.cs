using System.Globalization;
using Tambrix.GameServer.Tests.Support;

namespace Tambrix.GameServer.Tests.Storage;

/// <summary>
/// Two servers on one PostgreSQL database, each with its own writer committing groups of writes:
/// the same players report through both at once, their bests climbing past each other so that
/// every group moves the shared counts and the ranking's version in its own order.
/// </summary>
public sealed class SharedPostgresTests
{
    private const int Players = 4;
    private const int ReportsEach = 60;

    [Fact]
    public async Task Two_servers_answer_every_report_of_the_same_players_at_once_and_keep_them_all()
    {
        if (TestDatabase.PostgresConnectionString is null) return;
        using var database = TestDatabase.Create(TestDatabase.Postgres);
        using var first = new ServerFactory(database.ConnectionString);
        using var second = new ServerFactory(database.ConnectionString);
        var servers = new[] { new Game(first.CreateClient()), new Game(second.CreateClient()) };
        for (int p = 0; p < Players; p++) await servers[0].SignInAsync(Name(p), "secret1");
        for (int p = 0; p < Players; p++) await servers[1].LoginAsync(Name(p), "secret1");
        var failures = new List<string>();
        // Each player reports through both servers at once, in opposite player orders on the two.
        await Task.WhenAll(Enumerable.Range(0, Players * 2).Select(lane => Task.Run(async () =>
        {
            var server = servers[lane % 2];
            for (int i = 0; i < ReportsEach; i++)
            {
                int player = lane % 2 == 0 ? (lane / 2 + i) % Players : (Players - 1 - (lane / 2 + i) % Players);
                int score = (i * Players) + lane;
                var (status, text) = await server.PostAsync("users_update_record.php", ("username", Name(player)), ("password", "secret1"),
                    ("death", "time elapsed"), ("score", Text(score)), ("drops", Text(score)), ("best", Text(score)), ("timePlayed", "3"));
                if (text != "ok")
                {
                    lock (failures) failures.Add($"{(int)status} {text}");
                }
            }
        })));
        Assert.Empty(failures);
        Assert.Equal(Players * 2 * ReportsEach, database.Count("run_reports"));
    }

    private static string Name(int player) => "runner" + Text(player);

    private static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);
}
