/*
 * Checks when the server may answer the ranking from memory and when it must read the database.
 * Tests load the memory with a first ranking request, then change something and compare the next
 * reply. FillAsync builds the full list of a hundred that most of the cases rest on. The last test
 * runs two servers on one database, each with a clock of its own.
 */
using Tambrix.GameServer.Tests.Support;

namespace Tambrix.GameServer.Tests.Scripts;

/// <summary>
/// The ranking reply comes from memory. A change made behind the server's back shows which
/// requests read the database again: only those that can change what the top shows.
/// </summary>
public sealed class RankingMemoryTests
{
    /// <summary>
    /// End of a row whose drops are 7777. That value is written straight to the database, so it
    /// appears in a reply only if the server has read the table again.
    /// </summary>
    private const string Marker = ",7777]";

    /// <summary>
    /// Player i gets best i and drops i, so with 100 players p100 leads and p001 holds the last row
    /// with a best of 1.
    /// </summary>
    private static async Task FillAsync(Game game, int players)
    {
        for (int i = 1; i <= players; i++)
        {
            string name = $"p{i:D3}";
            await game.SignInAsync(name, "secret1");
            await game.ReportAsync(name, "secret1", score: i, drops: i, best: i);
        }
    }

    /// <summary>
    /// The texts must match the case labels in the test below word for word; an unmatched text
    /// would send no request at all.
    /// </summary>
    public static TheoryData<string, bool> Requests => new()
    {
        { "a report below the last row shown", false },
        { "a new account once the list is full", false },
        { "a settings upload", false },
        { "a report of someone shown", true },
        { "a report past the last row shown", true },
    };

    [Theory]
    [MemberData(nameof(Requests))]
    public async Task Only_a_write_that_can_change_the_top_reads_it_again(string what, bool readsAgain)
    {
        using var database = TestDatabase.Create(TestDatabase.Sqlite);
        using var factory = new ServerFactory(database.ConnectionString);
        using var http = factory.CreateClient();
        var game = new Game(http);
        await FillAsync(game, 100);
        // The 101st account, with a best of 0, ranks below p001 and stays off the list.
        await game.SignInAsync("late", "secret1");
        string before = await game.LeaderboardAsync();
        Assert.StartsWith("[[p100,100,100][p099,99,99]", before);
        Assert.DoesNotContain("late", before);
        // p050 sits mid-list and remains shown in all five cases, so a fresh read is sure to bring
        // the marker.
        database.Execute("UPDATE accounts SET drops = 7777 WHERE name = 'p050'");
        Assert.Equal(before, await game.LeaderboardAsync());
        switch (what)
        {
            case "a report below the last row shown":
                // A best of 1 only ties with p001, who got there first, so the top stays as it
                // was.
                await game.ReportAsync("late", "secret1", score: 1, drops: 5, best: 1);
                break;
            case "a new account once the list is full":
                await game.SignInAsync("later", "secret1");
                break;
            case "a settings upload":
                await game.UploadSettingsAsync("p001", "secret1", "1", "0", "0", "1", "1");
                break;
            case "a report of someone shown":
                // The best does not rise, but drops go from 1 to 3, and drops are part of the row
                // shown.
                await game.ReportAsync("p001", "secret1", score: 0, drops: 3, best: 0);
                break;
            case "a report past the last row shown":
                // A best of 2 passes p001's 1 and pushes p001 off the list.
                await game.ReportAsync("late", "secret1", score: 2, drops: 5, best: 2);
                break;
        }
        string after = await game.LeaderboardAsync();
        // Checks both directions: a needless read fails the test just as a missing one does.
        Assert.True(readsAgain == after.Contains(Marker, StringComparison.Ordinal), $"{what}: {after}");
    }

    [Fact]
    public async Task While_the_list_is_short_a_new_account_shows_at_once()
    {
        using var database = TestDatabase.Create(TestDatabase.Sqlite);
        using var factory = new ServerFactory(database.ConnectionString);
        using var http = factory.CreateClient();
        var game = new Game(http);
        // This puts the empty list in memory first, so the sign-in has to make the server drop it.
        Assert.Equal("[]", await game.LeaderboardAsync());
        await game.SignInAsync("ann", "secret1");
        Assert.Equal("[[ann,0,0]]", await game.LeaderboardAsync());
    }

    [Fact]
    public async Task Servers_sharing_a_database_see_each_others_changes_after_the_shared_check()
    {
        // Without a PostgreSQL connection string the test passes here without checking anything.
        if (TestDatabase.PostgresConnectionString is null) return;
        using var database = TestDatabase.Create(TestDatabase.Postgres);
        using var first = new ServerFactory(database.ConnectionString);
        using var second = new ServerFactory(database.ConnectionString);
        using var firstHttp = first.CreateClient();
        using var secondHttp = second.CreateClient();
        var a = new Game(firstHttp);
        var b = new Game(secondHttp);
        await FillAsync(a, 100);
        // Loads the second server's memory before the first server writes; otherwise its next
        // reply would be a first read and prove nothing.
        string before = await b.LeaderboardAsync();
        Assert.StartsWith("[[p100,100,100]", before);
        await a.ReportAsync("p001", "secret1", score: 500, drops: 1, best: 500);
        Assert.StartsWith("[[p001,500,1]", await a.LeaderboardAsync());
        // Within the check interval the other server still answers from memory...
        Assert.Equal(before, await b.LeaderboardAsync());
        // Moves the second server's clock only, by exactly the check interval.
        second.Time.Advance(Tambrix.GameServer.Protocol.RankingBoard.SharedCheck);
        // ...and after it, shows the change.
        Assert.StartsWith("[[p001,500,1]", await b.LeaderboardAsync());
    }
}
