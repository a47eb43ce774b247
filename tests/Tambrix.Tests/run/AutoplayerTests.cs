/*
 * Lets the Autoplayer play a GameHost by calling BeforeFrame ahead of each Step, so that its input
 * is there when the frame runs. The first two tests judge the statistics of long seeded runs, and
 * the last follows one start, loss and restart by the scene's clock.
 */
using Tambrix.Run;
using Tambrix.Tests.Fixtures;

namespace Tambrix.Tests.Run;

public sealed class AutoplayerTests
{
    /// <summary>
    /// The same seed goes to the game and to the bot, so a run depends on nothing but the seed and
    /// the frame count.
    /// </summary>
    private static GameStats Play(int seed, int frames)
    {
        var game = new GameHost(seed: seed);
        var bot = new Autoplayer(seed);
        for (int i = 0; i < frames; i++)
        {
            bot.BeforeFrame(game.Scene, game.Scene.Input);
            game.Step();
        }
        return game.Stats;
    }

    [Fact]
    public void With_seed_1_and_no_obstacles_the_bot_averages_20_or_more_over_several_runs()
    {
        var stats = Play(1, 36_000);
        int deaths = stats.Deaths.Values.Sum();
        Assert.True(deaths >= 3, $"{deaths} lives lost");
        Assert.True(stats.Runs >= deaths);
        // Multiplying instead of dividing keeps the comparison exact.
        Assert.True(stats.TotalScore >= 20L * deaths, $"average {(double)stats.TotalScore / deaths:F1}");
    }

    [Fact]
    public void A_seed_gives_the_same_play_every_time()
    {
        var a = Play(7, 9_000);
        var b = Play(7, 9_000);
        Assert.True(a.Runs >= 2);
        Assert.Equal(a.Runs, b.Runs);
        Assert.Equal(a.TotalScore, b.TotalScore);
        Assert.Equal(a.Drops, b.Drops);
        Assert.Equal(a.Deaths, b.Deaths);
    }

    [Fact]
    public void The_bot_starts_from_home_and_restarts_a_second_after_a_loss()
    {
        var game = new GameHost();
        var bot = new Autoplayer(3);
        void Frame()
        {
            bot.BeforeFrame(game.Scene, game.Scene.Input);
            game.Step();
        }
        // The condition also drives the bot, because RunUntil does the stepping itself.
        Assert.True(game.RunUntil(() => { bot.BeforeFrame(game.Scene, game.Scene.Input); return game.GameStatus.IsPlaying(); }, 400));
        Assert.InRange(game.Scene.Time.Time, 0.99, 1.05);

        game.GameStatus.Lost("test");
        var lostScene = game.Scene;
        double lostAt = game.Scene.Time.Time;
        while (game.Scene == lostScene) Frame();
        // The reload swaps the scene but the time carries on, so the two readings can be
        // subtracted.
        Assert.InRange(game.Scene.Time.Time - lostAt, 0.99, 1.05);
        for (int i = 0; i < 3; i++) Frame();
        Assert.True(game.GameStatus.IsPlaying());
    }
}
