/*
 * Checks the place query and the weekly board through the requests a game would send, with time
 * driven by the factory's clock. Replies are compared as whole texts, so row order and number
 * format count too. The steps of the first test build on one another: each later reply depends on
 * the reports and clock moves before it.
 */
using Tambrix.GameServer.Tests.Support;

namespace Tambrix.GameServer.Tests.Scripts;

public sealed class RankingBeyondTopTests : ServerTest
{
    [Fact]
    public async Task The_place_and_the_weekly_board_answer_by_the_servers_clock()
    {
        // The factory's clock stands on Thursday 24 December 2026, 12:00 UTC.
        await Game.SignInAsync("ann", "secret1");
        await Game.SignInAsync("bob", "secret1");
        await Game.ReportAsync("ann", "secret1", score: 20, drops: 3, best: 20);
        // The reply is place, then number ranked: ann is 1 of 2, because bob counts at zero on the
        // all-time board before any report.
        Assert.Equal("[[1,2]]", await Game.SayAsync("get_place.php", ("username", "ann")));
        Assert.Equal("[[2,2]]", await Game.SayAsync("get_place.php", ("username", "bob"), ("board", "all")));
        Assert.Equal("[[1,1]]", await Game.SayAsync("get_place.php", ("username", "ann"), ("board", "weekly")));
        Assert.Equal("not_ranked", await Game.SayAsync("get_place.php", ("username", "bob"), ("board", "weekly")));
        Assert.Equal("[[ann,20,3]]", await Game.SayAsync("get_weekly_leaderboard.php"));

        // From Thursday 12:00 this reaches Sunday 23:59:59, the last second of the same week.
        Factory.Time.Advance(new TimeSpan(3, 11, 59, 59));
        await Game.ReportAsync("bob", "secret1", score: 5, drops: 1, best: 5);
        Assert.Equal("[[ann,20,3][bob,5,1]]", await Game.SayAsync("get_weekly_leaderboard.php"));
        // Monday 00:00 UTC.
        Factory.Time.Advance(TimeSpan.FromSeconds(1));
        Assert.Equal("[]", await Game.SayAsync("get_weekly_leaderboard.php"));
        // The weekly row takes this week's score, 2, and not the best of 5 sent along.
        await Game.ReportAsync("bob", "secret1", score: 2, drops: 1, best: 5);
        Assert.Equal("[[bob,2,1]]", await Game.SayAsync("get_weekly_leaderboard.php"));
        Assert.Equal("[[2,2]]", await Game.SayAsync("get_place.php", ("username", "bob")));
    }

    [Theory]
    [InlineData("", "", "empty_field")]
    [InlineData("nobody", "", "user_not_found")]
    [InlineData("ann", "monthly", "bad_value")]
    public async Task A_place_asked_wrongly_gets_a_word(string name, string board, string word)
    {
        await Game.SignInAsync("ann", "secret1");
        Assert.Equal(word, await Game.SayAsync("get_place.php", ("username", name), ("board", board)));
    }
}
