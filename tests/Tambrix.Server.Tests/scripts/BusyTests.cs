/*
 * Shows what the server does when its password derivation capacity is used up. The test signs ann
 * in, fills the DerivationPool with two jobs of its own, and checks that requests needing a
 * derivation get 503 with a retry time. Requests for ann with her known password still succeed
 * meanwhile. Once the gate opens, a sign-in that was refused goes through.
 */
using System.Net;
using Microsoft.Extensions.DependencyInjection;
using Tambrix.GameServer.Accounts;
using Tambrix.GameServer.Tests.Support;

namespace Tambrix.GameServer.Tests.Scripts;

/// <summary>A server whose one derivation worker and one queue place are taken by work the test holds.</summary>
public sealed class BusyTests : ServerTest
{
    public BusyTests() : base(settings: new() { ["credentials:derivation-workers"] = "1", ["credentials:derivation-queue"] = "1" }) { }

    [Fact]
    public async Task With_every_derivation_taken_logins_hear_busy_and_when_to_retry_while_verified_players_and_the_ranking_go_on()
    {
        // Has to come before the pool is filled: signing in needs a derivation itself, and it
        // makes the server remember this pair.
        Assert.Equal("[[ann,0,0]]", await Game.SignInAsync("ann", "secret1"));
        var pool = Factory.Services.GetRequiredService<DerivationPool>();
        using var gate = new ManualResetEventSlim();
        // The first job occupies the worker for up to 30 seconds, and the second takes the queue
        // place behind it.
        var held = new[]
        {
            pool.RunAsync(() => gate.Wait(TimeSpan.FromSeconds(30)), CancellationToken.None),
            pool.RunAsync(() => true, CancellationToken.None),
        };
        // ann is sent with a password the server does not remember, so even an existing account
        // needs a derivation here.
        foreach (var (script, fields) in new (string, (string, string)[])[]
        {
            ("login.php", [("username", "ann"), ("password", "other1")]),
            ("sign_in.php", [("username", "bob"), ("password", "secret1")]),
            ("get_user_settings.php", [("username", "ann"), ("password", "other1")]),
        })
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, Game.Leaderboard + script)
            {
                Content = new FormUrlEncodedContent(fields.Select(f => new KeyValuePair<string, string>(f.Item1, f.Item2))),
            };
            using var response = await Http.SendAsync(request);
            Assert.Equal(HttpStatusCode.ServiceUnavailable, response.StatusCode);
            Assert.Equal("server_busy", await response.Content.ReadAsStringAsync());
            // A missing header, or one given as a date, becomes zero and falls outside the range.
            Assert.InRange(response.Headers.RetryAfter?.Delta ?? TimeSpan.Zero, TimeSpan.FromSeconds(1), TimeSpan.FromSeconds(60));
        }
        Assert.Equal("ok", await Game.ReportAsync("ann", "secret1", score: 5, drops: 3, best: 5));
        Assert.Equal("[[ann,5,3]]", await Game.LeaderboardAsync());
        // A pair the server remembers logs in without a derivation, so a crowd's logins do not hold it up.
        Assert.Equal("[[ann,5,3]]", await Game.LoginAsync("ann", "secret1"));
        gate.Set();
        // Both jobs must have left the pool, or bob could be refused again.
        await Task.WhenAll(held);
        Assert.Equal("[[bob,0,0]]", await Game.SignInAsync("bob", "secret1"));
        // Two accounts in all, ann and bob.
        Assert.Equal(1, Database.Count("accounts") - 1);
    }
}
