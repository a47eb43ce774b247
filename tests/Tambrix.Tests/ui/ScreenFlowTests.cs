using Tambrix.Engine;
using Tambrix.Tests.Fixtures;
using static Tambrix.Tests.Ui.ScreenDriver;

namespace Tambrix.Tests.Ui;

/// <summary>The screens driven by mouse clicks and keys, as a player at the desktop would.</summary>
public sealed class ScreenFlowTests
{
    private static GameHost Game()
    {
        var game = new GameHost(frameTime: 1f / 60f);
        game.Step();
        return game;
    }

    /// <summary>A run that has just been lost, with the lost screen and all its buttons up.</summary>
    private static GameHost Lost()
    {
        var game = Game();
        Click(game, "playButton");
        game.Step(2);
        game.GameStatus.Lost("test_death");
        game.StepSeconds(1.5);
        Assert.True(Shown(game, "gameOverUI/choices"));
        return game;
    }

    [Fact]
    public void The_play_button_starts_a_run_and_shows_the_pause_button()
    {
        var game = Game();
        Click(game, "playButton");
        Assert.True(game.GameStatus.IsPlaying());
        Assert.False(Shown(game, "homeUI"));
        Assert.True(Shown(game, "pauseButton"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Pausing_by_button_or_esc_then_resuming_counts_down_before_play(bool byEscape)
    {
        var game = Game();
        Click(game, "playButton");
        if (byEscape)
        {
            game.Host.PressKey("escape");
            game.Step();
        }
        else Click(game, "pauseButton");
        Assert.True(game.GameStatus.IsPause());
        Assert.True(Shown(game, "pausePanel"));
        Assert.False(Shown(game, "pauseButton"));

        Click(game, "pausePanel/resume");
        Assert.False(Shown(game, "pausePanel"));
        game.StepSeconds(1);
        Assert.True(Shown(game, "countDown"));
        // The countdown covers the pause button: neither a click nor Esc pauses again meanwhile.
        game.Host.PressKey("escape");
        game.Step();
        Assert.False(Shown(game, "pausePanel"));
        game.StepSeconds(2.4);
        Assert.True(game.GameStatus.IsPlaying());
        Assert.True(Shown(game, "pauseButton"));
    }

    [Fact]
    public void Esc_on_the_home_screen_does_nothing()
    {
        var game = Game();
        game.Host.PressKey("escape");
        game.Step();
        Assert.True(Shown(game, "homeUI"));
        Assert.False(game.GameStatus.IsPause());
        Assert.False(game.Scene.Application.QuitRequested);
    }

    [Fact]
    public void The_lost_screen_shows_a_second_after_the_loss_and_its_last_rows_a_moment_later()
    {
        var game = Game();
        Click(game, "playButton");
        game.GameStatus.Lost("test_death");
        game.StepSeconds(0.95);
        Assert.False(Shown(game, "gameOverUI"));
        game.StepSeconds(0.1);
        Assert.True(Shown(game, "gameOverUI"));
        Assert.False(Shown(game, "gameOverUI/choices"));
        game.StepSeconds(0.4);
        Assert.True(Shown(game, "gameOverUI/choices"));
        Assert.Equal("+130", TextOf(game, "rewardButton/reward"));
        Assert.Equal("+260", TextOf(game, "superRewardButton/reward"));
    }

    [Fact]
    public void Save_me_continues_the_run_for_its_price()
    {
        var game = Lost();
        Click(game, "saveMe");
        Assert.True(game.GameStatus.IsPlaying());
        Assert.False(Shown(game, "gameOverUI"));
        Assert.True(Shown(game, "pauseButton"));
        Assert.Equal("120", TextOf(game, "hud/drops/count"));
    }

    [Fact]
    public void The_save_me_offer_runs_out_after_five_seconds()
    {
        var game = Lost();
        game.StepSeconds(4.4);
        Assert.True(Shown(game, "saveMe"));
        game.StepSeconds(0.2);
        Assert.False(Shown(game, "saveMe"));
        Assert.True(Shown(game, "gameOverUI/choices"));
    }

    [Fact]
    public void Every_lost_screen_button_stays_put_when_the_offer_runs_out_and_the_adverts_come_and_go()
    {
        var game = Game();
        game.FakeAdverts.Ready.Add("Rewarded_Android");
        Click(game, "playButton");
        game.Step(2);
        game.GameStatus.Lost("test_death");
        game.StepSeconds(1.5);
        string[] buttons = ["rewardButton", "superRewardButton", "home", "playAgain"];
        var before = buttons.Select(b => Element(game, b).GetComponent<RectTransform>()!.WorldRect).ToArray();
        Assert.True(Shown(game, "rewardButton"));

        game.StepSeconds(5);
        Assert.False(Shown(game, "saveMe"));
        // No advert ready for a while (as right after one closes): its row hides, the rest stay.
        game.FakeAdverts.Ready.Clear();
        game.Step(2);
        Assert.False(Shown(game, "rewardButton"));
        var after = buttons.Select(b => Element(game, b).GetComponent<RectTransform>()!.WorldRect).ToArray();
        Assert.Equal(before, after);
        Assert.True(Shown(game, "playAgain"));
    }

    private static GameHost Paused()
    {
        var game = Game();
        Click(game, "playButton");
        Click(game, "pauseButton");
        return game;
    }

    [Theory]
    [InlineData(false, "gameOverUI/choices/playAgain", true)]
    [InlineData(false, "gameOverUI/choices/home", false)]
    [InlineData(true, "pausePanel/home", false)]
    public void Going_home_reloads_and_play_again_starts_the_next_run(bool fromPause, string button, bool playing)
    {
        var game = fromPause ? Paused() : Lost();
        int loads = game.Host.Loop.SceneLoads;
        Click(game, button);
        game.Step(2);
        Assert.Equal(loads + 1, game.Host.Loop.SceneLoads);
        Assert.Equal(playing, game.GameStatus.IsPlaying());
        Assert.Equal(!playing, Shown(game, "homeUI"));
        Assert.Equal(playing, Shown(game, "pauseButton"));
    }

    [Fact]
    public void A_rewarded_advert_that_is_not_ready_says_so_in_a_toast()
    {
        var game = Lost();
        // The button shows while an advert is ready; this one stops being ready in the frame of the click.
        game.FakeAdverts.Ready.Add("Rewarded_Android");
        game.Step();
        game.FakeAdverts.Ready.Clear();
        Click(game, "rewardButton");
        Assert.True(Shown(game, "toasts/toast"));
        Assert.Equal("Can't do it now, try later.", TextOf(game, "toasts/toast/text"));
        game.StepSeconds(3.05);
        Assert.False(Shown(game, "toasts/toast"));
    }

    [Fact]
    public void The_reward_panel_counts_up_to_the_reward_and_closes()
    {
        var game = Game();
        game.Ui.Reward(130);
        Assert.True(Shown(game, "rewardScreen"));
        game.StepSeconds(2.5);
        Assert.Equal("+130", TextOf(game, "rewardScreen/card/number"));
        Click(game, "rewardScreen/card/collect");
        game.StepSeconds(0.3);
        Assert.False(Shown(game, "rewardScreen"));
    }

    [Theory]
    [InlineData("settingsButton", "settingsPanel")]
    [InlineData("leaderboardButton", "leaderboardPanel")]
    [InlineData("giftButton", "giftWheelPanel")]
    [InlineData("newsButton", "newsPanel")]
    [InlineData("tutorialButton", "tutorialPanel")]
    public void Every_home_panel_opens_and_closes_with_its_buttons(string open, string panel)
    {
        var game = Game();
        Click(game, open);
        Assert.True(Shown(game, panel));
        Click(game, panel + "/close");
        game.StepSeconds(0.3);
        Assert.False(Shown(game, panel));
        Assert.False(game.GameStatus.IsPlaying());
    }

    [Fact]
    public void The_leaderboard_offers_the_login_until_a_login_shows_the_list()
    {
        // The ranking's request stays in flight, so the list is still loading.
        var game = new GameHost(frameTime: 1f / 60f, formClient: q => new ScriptedFormClient(q));
        game.Step();
        Click(game, "leaderboardButton");
        Assert.True(Shown(game, "loginPrompt"));
        Click(game, "loginPrompt/loginButton");
        Assert.True(Shown(game, "loginPanel"));

        // What a login does: the line, the "Close" trigger, the leaderboard frame.
        game.Ui.UpdateLoginAsText("Logged in as: ana");
        Element(game, "loginPanel").GetComponent<Tambrix.Engine.Animator>()!.SetTrigger("Close");
        Element(game, "leaderboardFrame").SetActive(true);
        game.StepSeconds(0.3);
        Assert.False(Shown(game, "loginPanel"));
        Assert.False(Shown(game, "loginPrompt"));
        Assert.True(Shown(game, "loadingLeaderboard"));
        Assert.Equal("Logged in as: ana", TextOf(game, "loginAs"));
        Assert.True(Element(game, "loginAs").ActiveSelf);
    }

    private static void Key(GameHost game, string key)
    {
        game.Host.PressKey(key);
        game.Step();
    }

    [Theory]
    [InlineData("space")]
    [InlineData("enter")]
    public void Space_or_enter_presses_play_on_the_home_screen_but_not_under_an_open_panel(string key)
    {
        var game = Game();
        Click(game, "homeUI/settingsButton");
        Assert.True(Shown(game, "settingsPanel"));
        Key(game, key);
        Assert.False(game.GameStatus.IsPlaying());

        Key(game, "escape");
        game.StepSeconds(0.5);
        Assert.False(Shown(game, "settingsPanel"));
        Assert.True(Shown(game, "homeUI"));

        Key(game, key);
        Assert.True(game.GameStatus.IsPlaying());
        Assert.True(Shown(game, "pauseButton"));
        // The key that started the run is not also the run's first tap: the dot stays on its orbit.
        game.Step(30);
        Assert.True(game.GameStatus.IsPlaying());
    }

    [Fact]
    public void Esc_pauses_esc_resumes_and_is_ignored_during_the_countdown()
    {
        var game = Game();
        Key(game, "enter");
        Key(game, "escape");
        Assert.True(game.GameStatus.IsPause());
        Assert.True(Shown(game, "pausePanel"));

        Key(game, "escape");
        Assert.False(Shown(game, "pausePanel"));
        game.StepSeconds(1);
        Assert.True(Shown(game, "countDown"));
        Key(game, "escape");
        Assert.False(Shown(game, "pausePanel"));
        game.StepSeconds(3);
        Assert.True(game.GameStatus.IsPlaying());
        Assert.False(game.GameStatus.IsPause());
    }

    [Theory]
    [InlineData("space")]
    [InlineData("enter")]
    public void Space_or_enter_presses_play_again_once_the_lost_screen_offers_it(string key)
    {
        var game = Lost();
        int runs = game.Stats.Runs;
        Key(game, key);
        game.Step(3);
        Assert.True(game.GameStatus.IsPlaying());
        Assert.Equal(runs + 1, game.Stats.Runs);
    }
}
