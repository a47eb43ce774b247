/*
 * Drives the account scripts over HTTP and compares each reply with the exact word or record the
 * game expects. The server, the Game client and the Database come from the ServerTest base. A
 * table covers the result words one request at a time, and the other tests cover names that are
 * refused, SQL in the input, a race for one name, and the record a login returns. Several tests
 * also count the rows in accounts, because a correct reply does not prove what was stored.
 */
using System.Net;
using Tambrix.GameServer.Tests.Support;

namespace Tambrix.GameServer.Tests.Scripts;

public sealed class AccountScriptTests : ServerTest
{
    /// <summary>
    /// One character over what the table below shows as accepted: 24 for a name and 128 for a
    /// password.
    /// </summary>
    private static readonly string LongName = new('n', 25);
    private static readonly string LongPassword = new('p', 129);

    /// <summary>A script, a name and a password, against a server that holds only ann / secret1, and the reply.</summary>
    public static TheoryData<string, string, string, string> Words => new()
    {
        { "sign_in.php", "", "secret1", "empty_field" },
        { "sign_in.php", "bob", "", "empty_field" },
        { "sign_in.php", "bo", "secret1", "parameter_length" },
        { "sign_in.php", "bob", "1234", "parameter_length" },
        { "sign_in.php", LongName, "secret1", "parameter_length" },
        { "sign_in.php", "bob", LongPassword, "parameter_length" },
        { "sign_in.php", "ann", "another", "username_taken" },
        { "sign_in.php", "Ann", "another", "[[Ann,0,0]]" },
        { "sign_in.php", "bob", "12345", "[[bob,0,0]]" },
        { "sign_in.php", new string('n', 24), new string('p', 128), $"[[{new string('n', 24)},0,0]]" },
        { "sign_in.php", "日本語", "secret1", "[[日本語,0,0]]" },
        { "sign_in.php", "';DROP TABLE accounts;--", "secret1", "[[';DROP TABLE accounts;--,0,0]]" },
        { "login.php", "", "", "empty_field" },
        { "login.php", "ann", "", "empty_field" },
        { "login.php", "an", "secret1", "parameter_length" },
        { "login.php", "ann", "1234", "parameter_length" },
        { "login.php", "ann", LongPassword, "parameter_length" },
        { "login.php", "bob", "secret1", "user_not_found" },
        { "login.php", "ANN", "secret1", "user_not_found" },
        { "login.php", "ann' OR '1'='1", "secret1", "user_not_found" },
        { "login.php", "ann", "secret2", "wrong_pass" },
        { "login.php", "ann", "' OR '1'='1", "wrong_pass" },
        { "login.php", "ann", "secret1", "[[ann,0,0]]" },
        { "users_update_record.php", "bob", "secret1", "user_not_found" },
        { "users_update_record.php", "ann", "secret2", "wrong_pass" },
        { "get_user_settings.php", "", "", "user_not_found" },
        { "get_user_settings.php", "ann", "", "wrong_pass" },
        { "user_update_settings.php", "ann", "secret2", "wrong_pass" },
    };

    /// <summary>
    /// Rows also fix the order of the checks: login.php with "an" answers parameter_length, though
    /// no such account exists either. Names are case-sensitive, so "Ann" signs in beside ann while
    /// "ANN" is not found. get_user_settings.php has no word for empty fields and answers
    /// user_not_found.
    /// </summary>
    [Theory]
    [MemberData(nameof(Words))]
    public async Task Every_result_word_answers_the_case_it_names(string script, string name, string password, string expected)
    {
        // The username_taken and wrong_pass rows depend on this account being there first.
        Assert.Equal("[[ann,0,0]]", await Game.SignInAsync("ann", "secret1"));
        Assert.Equal(expected, await Game.SayAsync(script, ("username", name), ("password", password)));
    }

    /// <summary>Each of these would break a ranking it appears in, or show as something other than it is.</summary>
    [Theory]
    [InlineData("a,b")]
    [InlineData("[ab")]
    [InlineData("ab]")]
    [InlineData("ab\ncd")]
    [InlineData("ab\tcd")]
    [InlineData("ab\u0000")]
    [InlineData("ab\u200Bcd")]
    [InlineData("ab\u2028cd")]
    [InlineData(" abc")]
    [InlineData("abc ")]
    [InlineData("abc\u00A0")]
    public async Task A_name_that_cannot_travel_in_a_reply_is_refused_and_never_stored(string name)
    {
        // The refusal borrows the word for a taken name, so the login and the row count are what
        // show that nothing was stored.
        Assert.Equal("username_taken", await Game.SignInAsync(name, "secret1"));
        Assert.Equal("user_not_found", await Game.LoginAsync(name, "secret1"));
        Assert.Equal(0, Database.Count("accounts"));
    }

    [Fact]
    public async Task Sql_in_names_and_passwords_is_only_ever_text()
    {
        // The first and third names are exactly 24 characters, the longest accepted; a longer one
        // would be refused for its length and test nothing about SQL.
        string[] names = ["';DROP TABLE accounts;--", "' OR 1=1 --", "\";DELETE FROM accounts--", "ann'--"];
        foreach (var name in names) Assert.Equal($"[[{name},0,0]]", await Game.SignInAsync(name, "' OR ''='"));
        foreach (var name in names)
        {
            Assert.Equal($"[[{name},0,0]]", await Game.LoginAsync(name, "' OR ''='"));
            // Spliced into a query, this password would make the condition true for any row;
            // compared as text, it is merely wrong.
            Assert.Equal("wrong_pass", await Game.LoginAsync(name, "' OR 'a'='a"));
        }
        // As SQL this would match every stored name, so user_not_found shows it was looked up
        // literally.
        Assert.Equal("user_not_found", await Game.LoginAsync("' OR name LIKE '%", "' OR ''='"));
        Assert.Equal(4, Database.Count("accounts"));
        Assert.Matches(ReplyGrammar.UserRecords(), await Game.LeaderboardAsync());
    }

    [Fact]
    public async Task Concurrent_sign_ins_of_one_name_let_exactly_one_in()
    {
        // Holds back the attempts that have started until Set, so that they reach the server close
        // together.
        using var start = new ManualResetEventSlim();
        var attempts = Enumerable.Range(0, 24).Select(i => Task.Run(() =>
        {
            start.Wait();
            return Game.SignInAsync("racer", $"password{i}");
        })).ToArray();
        start.Set();
        string[] replies = await Task.WhenAll(attempts);
        Assert.Single(replies, r => r == "[[racer,0,0]]");
        Assert.Equal(23, replies.Count(r => r == "username_taken"));
        // WhenAll keeps the order of the tasks, so the index of the winning reply is also the
        // number in its password.
        int winner = Array.IndexOf(replies, "[[racer,0,0]]");
        Assert.Equal("[[racer,0,0]]", await Game.LoginAsync("racer", $"password{winner}"));
        // The password of the next attempt must fail, or a loser has overwritten the winner's; the
        // remainder wraps 23 round to 0.
        Assert.Equal("wrong_pass", await Game.LoginAsync("racer", $"password{(winner + 1) % 24}"));
        Assert.Equal(1, Database.Count("accounts"));
    }

    [Fact]
    public async Task A_login_answers_the_stored_best_and_balance_after_reports()
    {
        await Game.SignInAsync("ann", "secret1");
        Assert.Equal("ok", await Game.ReportAsync("ann", "secret1", score: 7, drops: 150, best: 10));
        // The record is name, best and drops, so the reported score of 7 does not appear in it.
        Assert.Equal("[[ann,10,150]]", await Game.LoginAsync("ann", "secret1"));
    }
}
