/*
 * Checks the request budgets kept per client address: one for sign-ins and one for password
 * checks. The constructor sets small budgets, and each Game is given the address it appears to
 * come from, so one test can play several clients against one server. Tests first use up a budget
 * exactly, then expect status 429 on the next request. Expected counts therefore depend on how
 * many requests come before them.
 */
using System.Net;
using Tambrix.GameServer.Tests.Support;

namespace Tambrix.GameServer.Tests.Scripts;

public sealed class RateLimitTests : ServerTest
{
    /// <summary>
    /// The budgets are three sign-ins and four password checks. The window is an hour and no test
    /// here moves the clock, so a spent budget does not come back during a test.
    /// </summary>
    public RateLimitTests() : base(settings: new() { ["limits:sign-ins"] = "3", ["limits:password-checks"] = "4", ["limits:window-seconds"] = "3600" }) { }

    [Fact]
    public async Task Logins_past_the_budget_of_an_address_get_429_and_other_addresses_go_on()
    {
        var setup = new Game(Http, "198.51.100.1");
        Assert.Equal("[[ann,0,0]]", await setup.SignInAsync("ann", "secret1"));
        var guesser = new Game(Http, "203.0.113.7");
        for (int i = 0; i < 4; i++) Assert.Equal("wrong_pass", (await guesser.PostAsync("login.php", ("username", "ann"), ("password", $"guess{i}"))).Text);
        // The fifth check carries the right password and is still refused: the budget is looked at
        // before the answer is given.
        var (status, text) = await guesser.PostAsync("login.php", ("username", "ann"), ("password", "secret1"));
        Assert.Equal(HttpStatusCode.TooManyRequests, status);
        Assert.Equal("too_many_requests", text);
        // Guessing through an account exchange draws on the same budget.
        Assert.Equal(HttpStatusCode.TooManyRequests, (await guesser.PostAsync("get_user_settings.php", ("username", "ann"), ("password", "guess9"))).Status);
        var player = new Game(Http, "198.51.100.2");
        Assert.Equal("[[ann,0,0]]", await player.LoginAsync("ann", "secret1"));
    }

    [Fact]
    public async Task An_address_past_its_budget_is_refused_even_the_pair_the_server_remembers()
    {
        var player = new Game(Http, "198.51.100.1");
        Assert.Equal("[[ann,0,0]]", await player.SignInAsync("ann", "secret1"));
        // A successful report leaves the name and password pair in the server's memory, which the
        // guesser's last request then tries to profit from.
        Assert.Equal("ok", await player.ReportAsync("ann", "secret1", 3, 4, 3));
        var guesser = new Game(Http, "203.0.113.8");
        for (int i = 0; i < 4; i++) Assert.Equal("wrong_pass", (await guesser.PostAsync("users_update_record.php", ReportFields($"guess{i}"))).Text);
        // The right guess would be known at once from memory: it is refused like any other past the budget.
        Assert.Equal(HttpStatusCode.TooManyRequests, (await guesser.PostAsync("users_update_record.php", ReportFields("secret1"))).Status);
        // The budget belongs to the address and not to the account, so the owner can still report.
        Assert.Equal("ok", await player.ReportAsync("ann", "secret1", 5, 6, 5));
    }

    private static (string, string)[] ReportFields(string password) =>
        [("username", "ann"), ("password", password), ("death", "time elapsed"), ("score", "1"), ("drops", "1"), ("best", "1"), ("timePlayed", "1")];

    [Theory]
    [InlineData("sign_in.php", 3)]
    [InlineData("login.php", 4)]
    [InlineData("users_update_record.php", 4)]
    public async Task Every_429_says_when_to_come_back_within_the_window(string script, int budget)
    {
        // Runs budget + 1 times. For sign_in.php with 3, requests 0 to 2 pass and request 3 is
        // refused.
        for (int i = 0; i <= budget; i++)
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, Game.Leaderboard + script)
            {
                Content = new FormUrlEncodedContent([new("username", $"name{i}"), new("password", "secret1")]),
            };
            request.Headers.Add(ServerFactory.ClientHeader, "198.51.100.4");
            using var response = await Http.SendAsync(request);
            // A login for an unknown name also has status 200, as the failure is told in the text;
            // it still spends the budget.
            Assert.Equal(i < budget ? HttpStatusCode.OK : HttpStatusCode.TooManyRequests, response.StatusCode);
            // Retry-After must be absent before the refusal. After it, the header must hold a
            // number of seconds above zero and at most the hour of the window.
            if (i < budget) Assert.Null(response.Headers.RetryAfter);
            else Assert.True(response.Headers.RetryAfter?.Delta is { } wait && wait > TimeSpan.Zero && wait <= TimeSpan.FromHours(1), $"Retry-After {response.Headers.RetryAfter}");
        }
    }

    [Fact]
    public async Task Verified_credentials_do_not_spend_the_budget_but_sign_ins_have_one_of_their_own()
    {
        var player = new Game(Http, "198.51.100.3");
        Assert.Equal("[[ann,0,0]]", await player.SignInAsync("ann", "secret1"));
        // Twenty reports against a budget of four: a check that succeeds costs nothing.
        for (int i = 0; i < 20; i++) Assert.Equal("ok", await player.ReportAsync("ann", "secret1", score: i, drops: i, best: i));
        Assert.Equal("[[ann2,0,0]]", await player.SignInAsync("ann2", "secret1"));
        // A sign-in refused for a taken name counts as well. It is the third after ann and ann2,
        // so ann3 meets the limit.
        Assert.Equal("username_taken", await player.SignInAsync("ann", "secret1"));
        var (status, _) = await player.PostAsync("sign_in.php", ("username", "ann3"), ("password", "secret1"));
        Assert.Equal(HttpStatusCode.TooManyRequests, status);
        // The spent sign-in budget does not block logins. The row shows the last report, where i
        // was 19.
        Assert.Equal("[[ann,19,19]]", await player.LoginAsync("ann", "secret1"));
    }
}
