using Tambrix.Replays;
using Tambrix.Run;
using Tambrix.Tests.Fixtures;
using static Tambrix.Tests.Ui.ScreenDriver;

namespace Tambrix.Tests.Replays;

/// <summary>Lives the bot plays are recorded, and their replays play back to the same end.</summary>
public sealed class ReplayPlaybackTests
{
    /// <summary>The lives of a bot run: its first starts with a press of play, the others with the automatic start after a loss.</summary>
    internal static List<Replay> BotLives(int seed, int lives, int width = 540, int height = 960)
    {
        var game = new GameHost(seed, width: width, height: height);
        var recorded = new List<Replay>();
        game.Game.LifeRecorded = recorded.Add;
        var bot = new Autoplayer(seed);
        game.Host.BeforeFrame = bot.BeforeFrame;
        Assert.True(game.Host.RunUntil(() => recorded.Count >= lives, lives * 300 * 120));
        return recorded;
    }

    [Theory]
    [InlineData(1, 540, 960)]
    [InlineData(7, 1080, 1920)]
    [InlineData(12, 900, 700)]  // wider than tall: the play area's width is capped
    public void Every_recorded_life_plays_back_to_the_same_score_cause_frames_and_drops(int seed, int width, int height)
    {
        var lives = BotLives(seed, 6, width, height);
        Assert.Contains(lives, l => !l.StartedFromRoutine);
        Assert.Contains(lives, l => l.StartedFromRoutine);
        var wrong = new List<string>();
        foreach (var (life, i) in lives.Select((l, i) => (l, i)))
        {
            var again = ReplayFile.TryRead(ReplayFile.Write(life), TambrixGame.Version, out string error);
            Assert.True(again is not null, error);
            var played = ReplayRunner.Play(again, new RecordingLog());
            if (ReplayRunner.Mismatch(life, played) is { } m) wrong.Add($"life {i} ({(life.StartedFromRoutine ? "automatic start" : "play pressed")}, {life.Events.Count} events, {life.Frames} frames): {m}");
        }
        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
    }

    [Fact]
    public void A_death_allocates_nothing_on_the_games_thread_and_its_life_still_arrives_whole()
    {
        var game = new GameHost(1);
        var recorded = new List<Replay>();
        game.Game.LifeRecorded = recorded.Add;
        var bot = new Autoplayer(1);
        game.Host.BeforeFrame = bot.BeforeFrame;
        var deaths = new List<(long Bytes, int Frames)>();
        for (int f = 0; f < 300 * 120 * 4 && deaths.Count < 4; f++)
        {
            var recorder = game.Controller.GetComponent<ReplayRecorder>()!;
            bool open = recorder.Open;
            int frames = recorder.LifeFrame;
            long before = GC.GetAllocatedBytesForCurrentThread();
            game.Step();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (open && !recorder.Open) deaths.Add((bytes, frames + 1));
        }
        Assert.Equal(4, deaths.Count);
        // The first death of each cause makes that cause's count; the later ones allocate nothing.
        Assert.All(deaths.Skip(2), d => Assert.Equal(0, d.Bytes));
        // Asking for the last life waits for the one still in the making.
        var last = game.Game.LastLife;
        Assert.Equal(deaths.Select(d => d.Frames), recorded.Select(r => r.Frames));
        Assert.Same(recorded[3], last);
    }

    [Fact]
    public void Watch_replay_on_the_lost_screen_asks_for_the_life_just_lost()
    {
        var game = new GameHost(4);
        var bot = new Autoplayer(4);
        game.Host.BeforeFrame = bot.BeforeFrame;
        Assert.True(game.Host.RunUntil(() => game.Game.LastLife is not null, 300 * 120));
        game.Host.BeforeFrame = null;
        // The lost screen comes a second after the death, its last rows a moment later.
        game.StepSeconds(1.6);
        Click(game, "gameOverUI/actions/choices/watchReplay");
        Assert.Same(game.Game.LastLife, game.Game.TakeWatch());
        Assert.Null(game.Game.TakeWatch());
    }
}
