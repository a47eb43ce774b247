/*
 * Checks how reports change the ranking, which reports are refused, and how the top hundred is
 * ordered. Each test signs accounts in, reports for them, then compares the ranking reply, and
 * where storage matters also counts table rows. Time matters for ties, so the ordering test moves
 * the factory's clock between reports. Anonymous records are covered too, since they are stored
 * apart from the ranking.
 */
using Tambrix.GameServer.Tests.Support;

namespace Tambrix.GameServer.Tests.Scripts;

public sealed class RankingScriptTests : ServerTest
{
    [Fact]
    public async Task A_report_raises_the_best_never_lowers_it_and_sets_the_balance()
    {
        await Game.SignInAsync("ann", "secret1");
        await Game.ReportAsync("ann", "secret1", score: 10, drops: 150, best: 10);
        // The lower best of 4 leaves 10 in place, while drops are simply replaced: 150 becomes 90.
        await Game.ReportAsync("ann", "secret1", score: 3, drops: 90, best: 4);
        Assert.Equal("[[ann,10,90]]", await Game.LeaderboardAsync());
        await Game.ReportAsync("ann", "secret1", score: 11, drops: 0, best: 11);
        Assert.Equal("[[ann,11,0]]", await Game.LeaderboardAsync());
        // Every accepted report is kept as a row, including the one that did not raise the best.
        Assert.Equal(3, Database.Count("run_reports"));
    }

    /// <summary>Field and value of a report that no game sends: refused whole, nothing kept.</summary>
    [Theory]
    [InlineData("score", "-1")]
    [InlineData("score", "1000001")]
    [InlineData("drops", "-5")]
    [InlineData("drops", "2147483648")]
    [InlineData("best", "-1")]
    [InlineData("best", "99999999")]
    [InlineData("timePlayed", "-1")]
    [InlineData("timePlayed", "12.5")]
    [InlineData("score", "")]
    [InlineData("score", "0x10")]
    [InlineData("score", "1e3")]
    [InlineData("death", "line\nbreak")]
    public async Task A_report_with_a_negative_absurd_or_unreadable_value_is_refused(string field, string value)
    {
        await Game.SignInAsync("ann", "secret1");
        // One good report sets the state that must survive the refusal: best 5, drops 150, one
        // stored row.
        await Game.ReportAsync("ann", "secret1", score: 5, drops: 150, best: 5);
        // All values here are acceptable and differ from the stored ones, so only the field
        // replaced below can cause the refusal, and a partly applied report would show in the
        // ranking.
        var fields = new Dictionary<string, string>
        {
            ["username"] = "ann",
            ["password"] = "secret1",
            ["death"] = "position_death",
            ["score"] = "6",
            ["drops"] = "100",
            ["best"] = "6",
            ["timePlayed"] = "3",
        };
        fields[field] = value;
        Assert.Equal("bad_value", await Game.SayAsync("users_update_record.php", fields.Select(f => (f.Key, f.Value)).ToArray()));
        Assert.Equal("[[ann,5,150]]", await Game.LeaderboardAsync());
        Assert.Equal(1, Database.Count("run_reports"));
    }

    [Fact]
    public async Task The_ranking_lists_the_top_hundred_and_breaks_ties_by_who_got_there_first()
    {
        for (int i = 0; i < 105; i++) await Game.SignInAsync($"p{i:000}", "secret1");
        // Scores 0..104 reached in reverse name order, then p050 and p040 tie at 200, p050 first.
        for (int i = 104; i >= 0; i--)
        {
            // Each report needs a moment of its own, because equal bests are ordered by the time
            // they were reached.
            Factory.Time.Advance(TimeSpan.FromSeconds(1));
            await Game.ReportAsync($"p{i:000}", "secret1", score: i, drops: i, best: i);
        }
        Factory.Time.Advance(TimeSpan.FromSeconds(1));
        await Game.ReportAsync("p050", "secret1", score: 200, drops: 1, best: 200);
        Factory.Time.Advance(TimeSpan.FromSeconds(1));
        await Game.ReportAsync("p040", "secret1", score: 200, drops: 2, best: 200);
        // A report of the same best later must not move p050 behind p040.
        Factory.Time.Advance(TimeSpan.FromSeconds(1));
        // Only the drops may change, from 1 to 3, while the time of the best stays; the first row
        // below checks both.
        await Game.ReportAsync("p050", "secret1", score: 200, drops: 3, best: 200);

        string reply = await Game.LeaderboardAsync();
        Assert.Matches(ReplyGrammar.UserRecords(), reply);
        // Cuts the outer brackets and splits between rows: "[[a,1,2][b,3,4]]" becomes "a,1,2" and
        // "b,3,4".
        var rows = reply[2..^2].Split("][");
        Assert.Equal(100, rows.Length);
        Assert.Equal("p050,200,3", rows[0]);
        Assert.Equal("p040,200,2", rows[1]);
        Assert.Equal("p104,104,104", rows[2]);
        // Of 105 accounts five fall off. p040 and p050 only moved up, so p000 to p004 are out and
        // p005 is last.
        Assert.Equal("p005,5,5", rows[^1]);
    }

    [Fact]
    public async Task A_name_put_into_the_database_by_other_means_that_cannot_travel_is_left_out_of_the_ranking()
    {
        await Game.SignInAsync("ann", "secret1");
        await Game.ReportAsync("ann", "secret1", score: 5, drops: 6, best: 5);
        // The comma would split the name into two fields of the reply. With a best of 50 the row
        // would come first, so its absence is no matter of rank. It goes in before the first
        // ranking request, as a direct write is not noticed once the reply is in memory.
        Database.Execute("INSERT INTO accounts (name, pw_iterations, pw_salt, pw_hash, best, best_at, drops, created_at) VALUES ('eve,1', 1, x'00', x'00', 50, 0, 0, 0)");
        Assert.Equal("[[ann,5,6]]", await Game.LeaderboardAsync());
    }

    [Fact]
    public async Task An_empty_server_answers_an_empty_list_and_a_new_account_ranks_at_zero()
    {
        Assert.Equal("[]", await Game.LeaderboardAsync());
        await Game.SignInAsync("ann", "secret1");
        Assert.Equal("[[ann,0,0]]", await Game.LeaderboardAsync());
    }

    [Fact]
    public async Task Anonymous_records_are_kept_and_need_a_device_identifier()
    {
        // 64 characters, 63 letters and a digit. The same identifier in upper case and a
        // three-character one are both refused below.
        string device = new string('a', 63) + "0";
        (string, string)[] Record(string id) => [("device", id), ("death", "time elapsed"), ("score", "7"), ("drops", "150"), ("record", "10"), ("timePlayed", "12")];
        Assert.Equal("ok", await Game.SayAsync("/Tambrix/AddRecord.php", Record(device)));
        Assert.Equal("bad_value", await Game.SayAsync("/Tambrix/AddRecord.php", Record(device.ToUpperInvariant())));
        Assert.Equal("bad_value", await Game.SayAsync("/Tambrix/AddRecord.php", Record("abc")));
        Assert.Equal(1, Database.Count("anonymous_records"));
        // An anonymous record belongs to no account, so the ranking stays empty.
        Assert.Equal("[]", await Game.LeaderboardAsync());
    }
}
