/*
 * Plays the house adverts in the real scene at 60 frames a second and checks payment, closing, the
 * remote switch and the bot's behaviour. Most tests lose a run, wait for the game-over choices,
 * open an advert with a click and then step through its length. While an advert shows, scene time
 * stands still although the host keeps stepping, so waits are given in host seconds. Drops are
 * compared before and after to prove that a reward was paid or withheld.
 */
using Tambrix.Config;
using Tambrix.Engine;
using Tambrix.Platform.Http;
using Tambrix.Rewards;
using Tambrix.Run;
using Tambrix.Tests.Fixtures;
using Tambrix.Tests.Platform;
using static Tambrix.Tests.Ui.ScreenDriver;

namespace Tambrix.Tests.Ui;

/// <summary>The house adverts on screen in the real scene: what they show, how they end, and the game held still behind them.</summary>
public sealed class AdvertScreenTests
{
    /// <summary>
    /// Loses a run straight after it starts and waits 1.5 seconds, by which time the choices must
    /// be on screen. With no settings passed, the tests that use it count from 150 drops.
    /// </summary>
    private static GameHost LostWithChoices(MemorySettingsStore? settings = null, Func<RequestQueue, IRemoteConfigService>? remoteConfig = null)
    {
        var game = new GameHost(settings: settings, frameTime: 1f / 60f, houseAdverts: true, remoteConfig: remoteConfig);
        game.Step();
        Click(game, "playButton");
        game.GameStatus.Lost("test_death");
        game.StepSeconds(1.5);
        Assert.True(Shown(game, "gameOverUI/choices"));
        return game;
    }

    /// <summary>
    /// Walks the path one child at a time below advertCanvas, so "advert/corner/close" takes three
    /// steps. A wrong name fails with a null reference rather than returning null.
    /// </summary>
    private static SceneObject AdvertElement(GameHost game, string path)
    {
        var o = game.Scene.Find("advertCanvas")!;
        foreach (var name in path.Split('/')) o = o.FindChild(name)!;
        return o;
    }

    /// <summary>
    /// Presses the centre of the element's rectangle and steps once, so the press has been handled
    /// on return.
    /// </summary>
    private static void ClickAdvert(GameHost game, string path)
    {
        var r = AdvertElement(game, path).GetComponent<RectTransform>()!.WorldRect;
        game.Host.Press(r.X + r.Width / 2f, r.Y + r.Height / 2f);
        game.Step();
    }

    [Fact]
    public void A_super_advert_watched_to_the_end_pays_260_and_the_reward_panel_counts_to_it_while_the_game_held_still()
    {
        var game = LostWithChoices();
        Assert.True(Shown(game, "superRewardButton"));
        Assert.Equal("Watch", TextOf(game, "superRewardButton/label"));
        Click(game, "superRewardButton");
        Assert.True(AdvertElement(game, "advert").ActiveSelf);
        Assert.Equal("+260", AdvertElement(game, "advert/rewarded/reward").GetComponent<Text>()!.Content);

        game.Step();
        // Sampled one frame after the advert opened; the later checks need this exact value to
        // show that scene time did not move at all.
        double heldAt = game.Scene.Time.Time;
        int loads = game.Host.Loop.SceneLoads;
        // Under the advert: the save-me offer would run out in five seconds and "Play again" would reload.
        Click(game, "gameOverUI/choices/playAgain");
        game.StepSeconds(4.5);
        Assert.Equal(heldAt, game.Scene.Time.Time);
        Assert.Equal(loads, game.Host.Loop.SceneLoads);
        Assert.True(Shown(game, "saveMe"));
        // After 4.5 seconds the advert is still running, so nothing has been paid yet.
        Assert.Equal(150u, game.GameStatus.Drops);

        // This brings the wait to just over five seconds, which ends the advert: 150 + 260 = 410
        // drops.
        game.StepSeconds(0.6);
        Assert.False(AdvertElement(game, "advert").ActiveSelf);
        Assert.Equal(410u, game.GameStatus.Drops);
        Assert.True(Shown(game, "rewardScreen"));
        Assert.False(Shown(game, "superRewardButton")); // the next one is loading
        // Gives the panel time to count up to its number and the next super advert time to load,
        // which brings its button back.
        game.StepSeconds(4);
        Assert.Equal("+260", TextOf(game, "rewardScreen/card/number"));
        Assert.True(Shown(game, "superRewardButton"));
        Assert.True(game.Scene.Time.Time > heldAt);
    }

    [Fact]
    public void An_unaffordable_continue_shows_its_price_disabled_until_a_reward_covers_it()
    {
        var settings = new MemorySettingsStore();
        // Ten drops are fewer than the price of 30, so the button starts disabled; the reward of
        // 130 lifts them to 140.
        settings.SetInt("Drops", 10);
        var game = LostWithChoices(settings);
        var saveMe = Element(game, "saveMe").GetComponent<Button>()!;
        Assert.Equal("30", TextOf(game, "saveMe/price"));
        Assert.False(saveMe.Interactable);
        // A click on the disabled button must not bring the run back.
        Click(game, "saveMe");
        Assert.False(game.GameStatus.IsPlaying());

        Click(game, "rewardButton");
        game.StepSeconds(5.2);
        Assert.Equal(140u, game.GameStatus.Drops);
        Assert.True(saveMe.Interactable);
    }

    [Theory]
    [InlineData("close")]
    [InlineData("escape")]
    public void A_rewarded_advert_closed_early_pays_nothing_and_shows_nothing(string how)
    {
        var game = LostWithChoices();
        Click(game, "rewardButton");
        // Two seconds are enough for the close control to appear but not for the reward, which
        // needs about five.
        game.StepSeconds(2);
        Assert.True(AdvertElement(game, "advert/corner/close").ActiveSelf);
        if (how == "close") ClickAdvert(game, "advert/corner/close");
        else
        {
            game.Host.PressKey("escape");
            game.Step();
        }
        game.Step(2);
        Assert.False(AdvertElement(game, "advert").ActiveSelf);
        Assert.Equal(150u, game.GameStatus.Drops);
        Assert.False(Shown(game, "rewardScreen"));
        // The first child of the ScreenMessage object being inactive means that no message came up
        // either.
        Assert.False(game.Scene.FindWithTag("ScreenMessage")!.Children[0].ActiveSelf);
    }

    [Fact]
    public void An_interstitial_counts_down_and_can_be_closed_only_after_its_first_seconds()
    {
        var settings = new MemorySettingsStore();
        // Together with the interval of zero seconds below, this stored count lets the very first
        // loss bring up an interstitial.
        settings.SetInt("gamesBeforeAds", 10);
        var game = new GameHost(settings: settings, frameTime: 1f / 60f, houseAdverts: true);
        game.Step();
        // Any run reaches an interval of no seconds at all.
        game.Controller.GetComponent<Ads>()!.minSecondsBetweenAds = 0;
        Click(game, "playButton");
        game.GameStatus.Lost("test_death");
        game.StepSeconds(1.1);
        Assert.Equal(HouseAdverts.InterstitialPlacement, game.HouseAdverts.Showing?.Placement);
        Assert.True(Shown(game, "gameOverUI"));
        // The game-over screen is already up, but its choices wait until the advert is gone.
        Assert.False(Shown(game, "gameOverUI/choices"));
        var close = AdvertElement(game, "advert/corner/close");
        var seconds = AdvertElement(game, "advert/corner/seconds");
        Assert.False(close.ActiveSelf);
        // The seconds until the close control, not until the advert's end.
        Assert.Equal("2", seconds.GetComponent<Text>()!.Content);

        // Escape comes before the close control appears and must be ignored, so the advert is
        // still showing a second later.
        game.Host.PressKey("escape");
        game.StepSeconds(1);
        Assert.NotNull(game.HouseAdverts.Showing);
        Assert.Equal("1", seconds.GetComponent<Text>()!.Content);
        game.StepSeconds(1.1);
        Assert.True(close.ActiveSelf);
        Assert.False(seconds.ActiveSelf);
        game.Host.PressKey("escape");
        game.Step(2);
        Assert.Null(game.HouseAdverts.Showing);
        // Closing the advert must also release the hold, or scene time would stay stopped.
        Assert.False(game.Scene.Time.Hold);
    }

    [Fact]
    public async Task Adverts_switched_off_in_an_operators_file_hide_the_rewarded_buttons_and_show_nothing_but_the_banner()
    {
        using var folder = new TempFolder();
        using var http = new HttpTransport();
        File.WriteAllText(folder.File("tuning.json"), """{"RemoteConfigActive": true, "AdsActive": false}""");
        Assert.True(RemoteConfigSource.TryParse(folder.File("tuning.json"), out var source, out _));
        var settings = new MemorySettingsStore();
        settings.SetInt("gamesBeforeAds", 10);
        settings.SetInt("death", 10);
        // The factory passed below fills this in while the host is being built, which is why it
        // can be awaited right afterwards.
        RemoteConfigService? service = null;
        var game = new GameHost(settings: settings, frameTime: 1f / 60f, houseAdverts: true,
            remoteConfig: requests => service = new RemoteConfigService(source, folder.Path, http, requests, new RecordingLog()));
        // The configuration has to finish loading before the frames that follow, in which the game
        // takes it up.
        await service!.Pending;
        game.StepSeconds(1.2);
        var ads = game.Controller.GetComponent<Ads>()!;
        Assert.False(ads.RemoteConfigAdsActive);
        // An advert is loaded and ready, so the hidden buttons further down are due to the switch
        // and not to a lack of adverts.
        Assert.True(game.HouseAdverts.IsReady(HouseAdverts.RewardedPlacement));
        Assert.True(game.HouseAdverts.BannerShown);

        Click(game, "playButton");
        game.GameStatus.Lost("test_death");
        game.StepSeconds(1.5);
        Assert.True(Shown(game, "gameOverUI/choices"));
        Assert.False(Shown(game, "rewardButton") || Shown(game, "superRewardButton"));
        // Called directly because the buttons are hidden; the requests themselves must show
        // nothing either.
        ads.GetReward();
        ads.GetSuperReward();
        game.Step();
        Assert.Null(game.HouseAdverts.Showing);
        Assert.Equal(0, game.Game.State.SecondsSinceAdvert); // the interval was reached, and nothing showed
        Assert.False(game.Scene.FindWithTag("ScreenMessage")!.Children[0].ActiveSelf);
        Assert.True(game.HouseAdverts.BannerShown);
    }

    [Fact]
    public void The_bot_watches_a_rewarded_advert_to_the_end_while_it_wants_drops_and_then_moves_on()
    {
        var game = new GameHost(frameTime: 1f / 60f, houseAdverts: true);
        var bot = new Autoplayer(3);
        // The bot acts before the step, so its input is handled in that same frame.
        void Frame()
        {
            bot.BeforeFrame(game.Scene, game.Scene.Input);
            game.Step();
        }
        // The condition itself drives the bot before each check, because RunUntil only steps the
        // game. The limit is 60 * 300 = 18000 frames, five minutes of play.
        Assert.True(game.RunUntil(() =>
        {
            bot.BeforeFrame(game.Scene, game.Scene.Input);
            return game.HouseAdverts.Showing is not null;
        }, 60 * 300));
        Assert.True(game.HouseAdverts.Showing!.Rewarded);
        uint before = game.GameStatus.Drops;
        // Kept to tell the lost run's scene from the one a reload puts in its place; the reward
        // must arrive while this scene is still current.
        var lostScene = game.Scene;
        while (game.HouseAdverts.Showing is not null) Frame();
        Frame();
        Assert.Equal(before + 130, game.GameStatus.Drops);
        Assert.Same(lostScene, game.Scene);
        while (game.Scene == lostScene) Frame();
        // A few frames in the new scene are enough for the bot to start the next run.
        for (int i = 0; i < 3; i++) Frame();
        Assert.True(game.GameStatus.IsPlaying());
    }
}
