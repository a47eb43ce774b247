/*
 * Checks what the game's interface controller writes and shows for a lost run, number updates, a
 * connection error and the countdown before resuming. Each test starts a whole game through Game,
 * calls game.Ui directly, and reads elements by path with the ScreenDriver helpers. The last two
 * tests also drive GameStatus, because a reload or a pause is part of the behaviour they check.
 */
using Tambrix.Tests.Fixtures;
using static Tambrix.Tests.Ui.ScreenDriver;

namespace Tambrix.Tests.Ui;

public sealed class UIEventsControllerTests
{
    /// <summary>
    /// The record is put in the settings store before the host is created, so the game starts with
    /// it saved. One step is run before the game is handed out.
    /// </summary>
    private static GameHost Game(int record = 12, float frameTime = 1f / 60f)
    {
        var settings = new MemorySettingsStore();
        settings.SetInt("Record", record);
        var game = new GameHost(settings: settings, frameTime: frameTime);
        game.Step();
        return game;
    }

    /// <summary>
    /// A score equal to the record (12) is not a new record, while 13 is, and the record line then
    /// shows the score itself. A completed streak reads 5/5 even though the streak passed in is 0.
    /// </summary>
    [Theory]
    [InlineData(12u, 3, false, "3/5 10pt match streak", "High score: 12", false)]
    [InlineData(13u, 3, false, "3/5 10pt match streak", "High score: 13", true)]
    [InlineData(10u, 0, true, "5/5 10pt match streak", "High score: 12", false)]
    [InlineData(0u, 0, false, "0/5 10pt match streak", "High score: 12", false)]
    public void The_lost_screen_reads_the_run(uint score, int streak, bool completed, string streakLine, string recordLine, bool newRecord)
    {
        var game = Game(record: 12);
        game.Ui.Lost(score, 12, 245, 60, streak, 5, 10, 100, completed);
        Assert.Equal(score.ToString(), TextOf(game, "gameOverUI/score"));
        Assert.Equal("60", TextOf(game, "saveMe/price"));
        Assert.Equal(streakLine, TextOf(game, "gameOverUI/streak"));
        Assert.Equal(recordLine, TextOf(game, "gameOverUI/record"));
        Assert.Equal(recordLine, TextOf(game, "homeUI/record"));
        Assert.Equal(newRecord, Element(game, "gameOverUI/newRecord").ActiveSelf);
        Assert.Equal(completed, Element(game, "gameOverUI/streakReward").ActiveSelf);
        if (completed) Assert.Equal("+100", TextOf(game, "gameOverUI/streakReward"));
        Assert.Equal("245", TextOf(game, "gameOverUI/drops/count"));
        Assert.Equal("245", TextOf(game, "hud/drops/count"));
        Assert.False(Element(game, "pauseButton").ActiveSelf);
        // Filled, not shown: the screen comes with GameOver.
        Assert.False(Element(game, "gameOverUI").ActiveSelf);
    }

    /// <summary>
    /// The numbers are unsigned and carry no group separators, which the largest uint shows; both
    /// reward texts get a plus sign.
    /// </summary>
    [Theory]
    [InlineData("record", 42u, "homeUI/record", "High score: 42")]
    [InlineData("drops", 0u, "hud/drops/count", "0")]
    [InlineData("reward", 25u, "rewardButton/reward", "+25")]
    [InlineData("superReward", 4294967295u, "superRewardButton/reward", "+4294967295")]
    public void The_number_texts_read_plain_digits(string which, uint value, string path, string expected)
    {
        var game = Game();
        switch (which)
        {
            case "record": game.Ui.UpdateRecordTexts(value); break;
            case "drops": game.Ui.UpdateDropsTexts(value); break;
            case "reward": game.Ui.UpdateRewardTexts(value); break;
            default: game.Ui.UpdateSuperRewardTexts(value); break;
        }
        Assert.Equal(expected, TextOf(game, path));
    }

    [Fact]
    public void A_streak_bonus_keeps_its_text_but_hides_when_the_next_loss_completes_none()
    {
        var game = Game();
        game.Ui.Lost(10, 12, 250, 30, 0, 5, 10, 100, true);
        // This loss passes a bonus of 200 but completes no streak, so the text keeps the earlier
        // +100 and only the visibility changes.
        game.Ui.Lost(3, 12, 250, 60, 0, 5, 10, 200, false);
        Assert.Equal("+100", TextOf(game, "gameOverUI/streakReward"));
        Assert.False(Element(game, "gameOverUI/streakReward").ActiveSelf);
    }

    [Fact]
    public void The_connection_error_panel_shows_once_per_program_run_across_reloads()
    {
        var game = Game();
        game.Ui.ConnectionErrorUI();
        Assert.True(Shown(game, "connectionErrorUI"));
        Assert.True(Element(game, "errorLeaderboardMessage").ActiveSelf);
        Assert.False(Element(game, "loadingLeaderboard").ActiveSelf);
        Click(game, "connectionErrorUI/close");
        // Gives the panel time to close; it does not vanish within the click.
        game.StepSeconds(0.3);
        Assert.False(Shown(game, "connectionErrorUI"));

        game.Ui.ConnectionErrorUI();
        Assert.False(Shown(game, "connectionErrorUI"));

        // Going home reloads the scene, which brings the loading message back. The panel still
        // stays away, so the memory of having shown it outlives the scene. The leaderboard
        // messages are switched on every call regardless.
        game.GameStatus.BackHome(false);
        game.Step(2);
        Assert.True(Element(game, "loadingLeaderboard").ActiveSelf);
        game.Ui.ConnectionErrorUI();
        Assert.False(Shown(game, "connectionErrorUI"));
        Assert.True(Element(game, "errorLeaderboardMessage").ActiveSelf);
        Assert.False(Element(game, "loadingLeaderboard").ActiveSelf);

        game.Ui.LeaderboardDownloadComplete();
        Assert.False(Element(game, "errorLeaderboardMessage").ActiveSelf);
    }

    /// <summary>
    /// Play resumes after one second per digit plus 0.3 s, so 3 gives 3.3. Zero and negative times
    /// show no digit and leave only the 0.3 s.
    /// </summary>
    [Theory]
    [InlineData(3, "3,2,1", 3.3)]
    [InlineData(1, "1", 1.3)]
    [InlineData(0, "", 0.3)]
    [InlineData(-2, "", 0.3)]
    public void The_resume_countdown_shows_its_digits_then_plays(int time, string digits, double resumesAfter)
    {
        var game = Game(frameTime: 1f / 20f);
        game.StartRun();
        game.GameStatus.Pause();
        double start = game.Scene.Time.Time;
        game.GameStatus.StartRoutine(game.Ui.WaitForResume(time, game.GameStatus));
        var seen = new List<string>();
        // The five-second limit keeps a countdown that never ends from hanging the test.
        while (!game.GameStatus.IsPlaying() && game.Scene.Time.Time - start < 5)
        {
            game.Step();
            // A digit stays up for many frames, so it is noted only when it differs from the last
            // one seen.
            if (Shown(game, "countDown/digit") && (seen.Count == 0 || seen[^1] != TextOf(game, "countDown/digit"))) seen.Add(TextOf(game, "countDown/digit"));
        }
        Assert.Equal(resumesAfter, game.Scene.Time.Time - start, 4);
        Assert.Equal(digits, string.Join(",", seen));
        Assert.False(Shown(game, "countDown"));
        Assert.True(Shown(game, "pauseButton"));
        Assert.False(game.GameStatus.IsPause());
    }
}
