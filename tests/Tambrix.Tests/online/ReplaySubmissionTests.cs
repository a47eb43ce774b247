/*
 * Plays lives of a chosen score and counts the replay posts that follow. The first test uses the
 * peer and checks that one refused post ends the posting while record updates continue. The second
 * scripts the replies, so that the verified best the server reports decides which later lives are
 * sent. Both sign in first, and go back home between lives.
 */
using System.Buffers.Text;
using Tambrix.Replays;
using Tambrix.Tests.Fixtures;
using static Tambrix.Tests.Online.OnlineDriver;

namespace Tambrix.Tests.Online;

/// <summary>Lives posted for our server to play back: only those that could raise the verified best, and never again after a server says no.</summary>
public sealed class ReplaySubmissionTests
{
    private const string SubmitPath = "/Tambrix/replays/submit.php";

    private readonly PeerView peer = new();

    /// <summary>
    /// Lands score times, lets half a second of game time pass, then loses. The caller must return
    /// home and step before the next call.
    /// </summary>
    private static void PlayAndLose(GameHost game, int score)
    {
        game.StartRun();
        for (int i = 0; i < score; i++) game.LandOnNext();
        game.StepSeconds(0.5);
        game.GameStatus.Lost("position_death");
    }

    [Fact]
    public void The_independent_peer_answers_404_and_the_game_stops_posting_lives_while_the_rest_goes_on()
    {
        var game = Game(peer);
        Submit(game, peer.Name("rae"), "password1", signIn: true);
        game.Answered(3);
        PlayAndLose(game, 2);
        game.Answered();
        var first = peer.Requests().Where(r => r.Path == SubmitPath).ToList();
        var life = Assert.Single(first);
        Assert.Equal(["username", "password", "replay"], life.Fields.Select(f => f.Name));
        // The third field is base64url text, and must decode to a replay that reads under the
        // game's current version.
        Assert.NotNull(ReplayFile.TryRead(Base64Url.DecodeFromChars(life.Fields[2].Value), TambrixGame.Version, out _));
        Assert.False(Tambrix.Tests.Ui.ScreenDriver.Shown(game, "connectionErrorUI"));

        game.GameStatus.BackHome(false);
        game.Step(2);
        // This life beats the first, 4 against 2, so a low score cannot be why no second post
        // appears.
        PlayAndLose(game, 4);
        game.Answered();
        Assert.Single(peer.Requests(), r => r.Path == SubmitPath);
        // One record update per life: the ordinary report goes on after replay posts have stopped.
        Assert.Equal(2, peer.Requests().Count(r => r.Script == "users_update_record.php"));
    }

    [Fact]
    public void Only_a_life_that_beats_the_verified_best_the_server_answered_is_posted()
    {
        // The reply lambda captures this variable, not its value, so a change made in the loop
        // shows in the next submit reply.
        int verified = 3;
        var game = new GameHost(frameTime: 1f / 60f, serverUrl: "http://127.0.0.1:9", formClient: requests => new ScriptedFormClient(requests, (address, fields) =>
            address.EndsWith("submit.php", StringComparison.Ordinal) ? $"[[{verified}]]"
            : address.EndsWith("sign_in.php", StringComparison.Ordinal) ? "[[rae,0,0]]"
            : address.EndsWith("get_leaderboard.php", StringComparison.Ordinal) ? "[[rae,0,0]]"
            : "ok"));
        // The host is built directly here, so the first step that Game would take has to be made
        // by hand.
        game.Step();
        Submit(game, "rae", "password1", signIn: true);
        game.Answered(3);
        int Posted() => game.Exchanges.Addresses.Count(a => a.EndsWith("submit.php", StringComparison.Ordinal));
        // The first life that scores is sent; the answer says 3 is verified already.
        foreach (var (score, posted) in new[] { (1, 1), (2, 1), (3, 1), (5, 2) })
        {
            PlayAndLose(game, score);
            game.Answered();
            Assert.True(posted == Posted(), $"score {score}: {Posted()} posted, {posted} expected");
            game.GameStatus.BackHome(false);
            game.Step(2);
            verified = Math.Max(verified, score);
        }
    }
}
