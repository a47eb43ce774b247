/*
 * Plays 36,000 frames with a seeded bot, and checks the number of runs and the average score per
 * lost life.
 */
using Tambrix.Run;
using Tambrix.Tests.Fixtures;

namespace Tambrix.Tests.Run;

[Collection(SceneCollection.Name)]
public sealed class BotTests
{
    [Fact]
    public void Bot_plays_several_runs_and_scores()
    {
        var game = new GameHost(seed: 1);
        var bot = new Autoplayer(1);
        for (int i = 0; i < 36_000; i++)
        {
            bot.BeforeFrame(game.Scene, game.Scene.Input);
            game.Step();
        }
        var stats = game.Services.Stats;
        Assert.True(stats.Runs >= 2, $"runs {stats.Runs}");
        int deaths = stats.Deaths.Values.Sum();
        // The floor of 1 avoids dividing by zero when no life was lost.
        Assert.True(stats.TotalScore / Math.Max(1, deaths) >= 20, $"average {stats.TotalScore}/{deaths}; {string.Join(", ", stats.Deaths)}");
    }
}
