/*
 * Checks how replay verification behaves at the limits of its capacity, over HTTP against a server
 * with its own SQLite database. The first test registers a VerificationPool whose playback
 * callback blocks on a gate, fills its worker and its waiting place, and shows that a third
 * submission is turned away while the other scripts still answer. The second runs the claimed
 * ranking with one worker and with none. Both take their replays from BotLives and send them
 * through VerifiedRankingTests.SubmitAsync.
 */
using System.Net;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging.Abstractions;
using Tambrix.GameServer.Replays;
using Tambrix.GameServer.Tests.Support;
using Tambrix.Replays;

namespace Tambrix.GameServer.Tests.Replays;

/// <summary>A pool of one worker and one waiting place, the worker held by the test.</summary>
public sealed class VerificationPoolTests
{
    [Fact]
    public async Task With_the_pool_full_a_claim_hears_busy_while_rankings_reports_and_logins_answer()
    {
        using var gate = new ManualResetEventSlim();
        using var playing = new ManualResetEventSlim();
        var settings = new VerificationSettings { Workers = 1, Queue = 1 };
        using var database = TestDatabase.Create(TestDatabase.Sqlite);
        using var factory = new ServerFactory(database.ConnectionString, settings: new() { ["ranking"] = "verified" }, services: s =>
            s.AddSingleton(new VerificationPool(settings, NullLogger<VerificationPool>.Instance, (life, _) =>
            {
                playing.Set();
                // The wait is bounded so that a failed assertion cannot leave the worker blocked
                // for good. Handing back the claimed life itself makes the playback agree with the
                // claim, so both held submissions can end in 200.
                gate.Wait(TimeSpan.FromSeconds(60));
                return life;
            })));
        var game = new Game(factory.CreateClient());
        // Lives that score, so that each beats the verified best of 0 and is played back.
        var lives = BotLives.Play(5, 12).Where(l => l.Score > 0).Take(3).ToList();
        Assert.Equal(3, lives.Count);
        foreach (string name in (string[])["ann", "bob", "cat"]) await game.SignInAsync(name, "secret1");
        var pool = factory.Services.GetRequiredService<VerificationPool>();
        // One plays (held), then one waits: the pool is full.
        var first = VerifiedRankingTests.SubmitAsync(game, "ann", "secret1", ReplayFile.Write(lives[0]));
        // IsCompleted is read only once the wait has timed out; an early answer passes here, and
        // the assertion on Waiting below then prints it.
        Assert.True(playing.Wait(TimeSpan.FromSeconds(30)) || first.IsCompleted);
        var held = new[] { first, VerifiedRankingTests.SubmitAsync(game, "bob", "secret1", ReplayFile.Write(lives[1])) };
        // The second submission reaches the queue on the server's own time, so its arrival is
        // polled for; sending the third before that could give it the waiting place.
        SpinWait.SpinUntil(() => pool.Waiting == 1 || held.Any(t => t.IsCompleted), TimeSpan.FromSeconds(30));
        Assert.True(pool.Waiting == 1, string.Join(", ", held.Where(t => t.IsCompleted).Select(t => t.Result.ToString())));

        var busy = await VerifiedRankingTests.SubmitAsync(game, "cat", "secret1", ReplayFile.Write(lives[2]));
        Assert.Equal((HttpStatusCode.ServiceUnavailable, "server_busy"), busy);
        Assert.Equal("[]", await game.LeaderboardAsync());
        Assert.Equal("ok", await game.ReportAsync("cat", "secret1", score: 4, drops: 2, best: 4));
        Assert.Equal("[[cat,4,2]]", await game.LoginAsync("cat", "secret1"));
        // No life is verified yet, so cat stands at place 1 of three accounts, and her reported
        // best of 4 has no part in it.
        Assert.Equal("[[1,3]]", await game.SayAsync("get_place.php", ("username", "cat")));
        // Both submissions must still be pending here, or the answers above would not have been
        // given by a full pool.
        Assert.DoesNotContain(held, t => t.IsCompleted);

        gate.Set();
        var answers = await Task.WhenAll(held);
        Assert.All(answers, a => Assert.Equal(HttpStatusCode.OK, a.Status));
        Assert.Equal($"[[{lives[0].Score}]]", answers[0].Text);
    }

    /// <summary>
    /// With one worker the submission is taken; with none the submit path answers 404. Either way
    /// the ranking shows the reported best of 77 and 1 drop, not the score of the replay.
    /// </summary>
    [Theory]
    [InlineData("claimed", "1", HttpStatusCode.OK)]
    [InlineData("claimed", "0", HttpStatusCode.NotFound)]
    public async Task A_claimed_ranking_keeps_ranking_reports_and_a_server_with_no_workers_offers_no_verification(string ranking, string workers, HttpStatusCode submit)
    {
        using var database = TestDatabase.Create(TestDatabase.Sqlite);
        using var factory = new ServerFactory(database.ConnectionString, settings: new() { ["ranking"] = ranking, ["verification:workers"] = workers });
        var game = new Game(factory.CreateClient());
        var life = BotLives.Play(5, 1)[0];
        await game.SignInAsync("ann", "secret1");
        await game.ReportAsync("ann", "secret1", score: 2, drops: 1, best: 77);
        var (status, _) = await VerifiedRankingTests.SubmitAsync(game, "ann", "secret1", ReplayFile.Write(life));
        Assert.Equal(submit, status);
        Assert.Equal("[[ann,77,1]]", await game.LeaderboardAsync());
    }
}
