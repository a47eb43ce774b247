/*
 * Prepares stored settings and fake adverts, then either plays runs through GameStatus or calls
 * the Ads component directly, and reads back the adverts shown, the stored counters and the drops.
 * The settings outlive a scene but an Ads component does not, so after BackHome and the steps that
 * load the next scene the tests fetch it again with AdsOf. Both placements start out ready; unless
 * a test takes that away, an advert missing from Shown was held back by the controller's own
 * rules.
 */
using Tambrix.Rewards;
using Tambrix.Tests.Fixtures;

namespace Tambrix.Tests.Rewards;

/// <summary>
/// The advertising controller against fake adverts and fake remote values: rationing, the
/// run-count gate, rewards, the buttons, the banner and the remote keys (served at the scene load after the first).
/// </summary>
public sealed class AdsTests
{
    private const string Interstitial = "Interstitial_Android";
    private const string Rewarded = "Rewarded_Android";

    /// <summary>
    /// Settings are filled before the host is built and adverts made ready before the first frame,
    /// so the first scene already starts with them. A null death or avgT leaves its key out of the
    /// store.
    /// </summary>
    private static GameHost Game(int gamesBeforeAds = 10, int? death = null, int? avgT = null, float frameTime = 1f / 300f)
    {
        var settings = new MemorySettingsStore();
        settings.SetInt("gamesBeforeAds", gamesBeforeAds);
        if (death is { } d) settings.SetInt("death", d);
        if (avgT is { } t) settings.SetInt("avgT", t);
        var game = new GameHost(settings: settings, frameTime: frameTime);
        game.FakeAdverts.Ready.UnionWith([Interstitial, Rewarded]);
        game.Step();
        return game;
    }

    private static Ads AdsOf(GameHost game) => game.Controller.GetComponent<Ads>()!;

    [Fact]
    public void Three_runs_of_20_30_and_15_seconds_ask_for_the_interstitial_after_the_third_and_start_the_count_again()
    {
        // A coarser frame than the default keeps over a minute of simulated play cheap: 20.5
        // seconds take 1230 frames instead of 6150.
        var game = Game(frameTime: 1f / 60f);
        var after = new List<(int elapsed, int avgT, int interval, int shown)>();
        foreach (int seconds in new[] { 20, 30, 15 })
        {
            game.StartRun();
            // Time counts from the first landing on another ring; the dot stays on the start ring here.
            game.GameStatus.PlayerLandedOn(startOrRestartCircle: false);
            // The extra half second keeps the run clear of a whole-second boundary, so 20.5
            // seconds count as 20.
            game.StepSeconds(seconds + 0.5);
            Assert.True(game.GameStatus.IsPlaying());
            game.GameStatus.Lost("test");
            game.StepSeconds(0.9);
            // At 0.9 seconds after the loss the stored count is still that of the earlier runs; by
            // 1.1 seconds the loss has been counted. The controller hears of a loss about a second
            // late.
            Assert.Equal(after.Count, game.Settings.GetInt("death"));
            game.StepSeconds(0.2);
            var ads = AdsOf(game);
            after.Add((game.Game.State.SecondsSinceAdvert, ads.AvgT, ads.SecondBetweenAds, game.FakeAdverts.Shown.Count));
            game.GameStatus.BackHome(false);
            game.Step();
        }
        // The averages are 20, (20 + 30) / 2 = 25 and (2 * 25 + 15) / 3 = 21, rounded down, and
        // the interval is 35 plus the average. After two runs 50 seconds fall short of 60; after
        // three, 65 reach 56, so the advert shows and the seconds go back to 0.
        Assert.Equal([(20, 20, 55, 0), (50, 25, 60, 0), (0, 21, 56, 1)], after);
        Assert.Equal([Interstitial], game.FakeAdverts.Shown);
        Assert.Equal((3, 21), (game.Settings.GetInt("death"), game.Settings.GetInt("avgT")));
    }

    /// <summary>
    /// The new average is (n * old + time) / (n + 1) in whole numbers, with n the stored count held
    /// between 0 and 10. For 10, 40 and 7 that is 407 / 11 = 37. A negative stored average counts
    /// as 0, so 25, -4 and 66 give 66 / 11 = 6. The count stored afterwards stops at 10.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 20, 20, 1)]
    [InlineData(2, 25, 15, 21, 3)]
    [InlineData(3, 25, 0, 18, 4)]
    [InlineData(9, 10, 21, 11, 10)]
    [InlineData(10, 40, 7, 37, 10)]
    [InlineData(-1, 5, 8, 8, 1)] // an edited file: a negative count would divide by zero
    [InlineData(25, -4, 66, 6, 10)]
    public void The_average_weighs_at_most_ten_earlier_runs(int storedDeath, int storedAvgT, int gameTime, int avgT, int death)
    {
        var game = Game(death: storedDeath, avgT: storedAvgT);
        var ads = AdsOf(game);
        ads.StartPlaying();
        ads.Lost(gameTime);
        Assert.Equal((avgT, death), (ads.AvgT, ads.DeathTot));
        Assert.Equal((avgT, death), (game.Settings.GetInt("avgT"), game.Settings.GetInt("death")));
        Assert.Equal(35 + avgT, ads.SecondBetweenAds);
    }

    [Fact]
    public void Before_enough_runs_no_interstitial_shows_yet_the_count_restarts_and_the_gate_opens_at_the_next_scene_load()
    {
        // Ten runs on record averaging 0 s: every run of 100 s reaches the interval.
        var game = Game(gamesBeforeAds: 8, death: 10, avgT: 0);
        var ads = AdsOf(game);
        Assert.False(ads.PlayedEnoughGames);
        ads.StartPlaying();
        ads.Lost(100);
        // The average becomes 100 / 11 = 9 and the interval 44, so 100 seconds reach it. The
        // seconds restart although the closed gate kept the interstitial from showing.
        Assert.Equal(0, game.Game.State.SecondsSinceAdvert);
        // A rewarded advert is asked for by the player and does not pass through the run-count
        // gate.
        ads.GetReward();
        Assert.Equal([Rewarded], game.FakeAdverts.Shown);

        // The tenth run reaches the threshold, but the gate is decided at scene load only.
        ads.StartPlaying();
        Assert.Equal(10, game.Settings.GetInt("gamesBeforeAds"));
        ads.Lost(100);
        Assert.Equal([Rewarded], game.FakeAdverts.Shown);

        game.GameStatus.BackHome(false);
        game.Step(2);
        // The old component went with its scene; the gate has to be read from the new one.
        ads = AdsOf(game);
        Assert.True(ads.PlayedEnoughGames);
        ads.StartPlaying();
        // Once the threshold is reached the stored count stays at 10 instead of growing with each
        // further run.
        Assert.Equal(10, game.Settings.GetInt("gamesBeforeAds"));
        ads.Lost(100);
        Assert.Equal([Rewarded, Interstitial], game.FakeAdverts.Shown);
    }

    [Fact]
    public void A_paid_continue_counts_as_a_run_start_and_reloads_the_average()
    {
        var game = Game(gamesBeforeAds: 0);
        game.Settings.SetInt("Drops", 1000);
        // GameStatus keeps its own copy of the drops, so the edited setting has to be loaded
        // before SaveMe can spend it.
        game.GameStatus.LoadFromStoredSettings();
        game.StartRun();
        game.GameStatus.Lost("test");
        // Waits out the delayed handling of the loss, which would otherwise overwrite the values
        // stored next.
        game.StepSeconds(1.1);
        game.Settings.SetInt("death", 4);
        game.Settings.SetInt("avgT", 30);
        game.GameStatus.SaveMe();
        var ads = AdsOf(game);
        // One count for StartRun and one for SaveMe. The average of 30 below can only come from
        // reading the settings again, as it was written after the loss.
        Assert.Equal(2, game.Settings.GetInt("gamesBeforeAds"));
        Assert.Equal((4, 30), (ads.DeathTot, ads.AvgT));
    }

    [Theory]
    [InlineData(Rewarded, false, AdvertResult.Finished, 130)]
    [InlineData(Rewarded, true, AdvertResult.Finished, 260)]
    [InlineData(Rewarded, true, AdvertResult.Skipped, 0)]
    [InlineData(Rewarded, false, AdvertResult.Failed, 0)]
    [InlineData(Interstitial, true, AdvertResult.Finished, 0)]
    public void Only_a_rewarded_advert_watched_to_the_end_pays_and_only_once(string placement, bool super, AdvertResult result, int paid)
    {
        var game = Game();
        var ads = AdsOf(game);
        if (super) ads.GetSuperReward();
        else ads.GetReward();
        Assert.Equal(super, ads.IsRewardTypeSuper());
        game.FakeAdverts.End(placement, result);
        // The balance starts at 150, so a finished super reward brings it to 410.
        Assert.Equal(150u + (uint)paid, game.GameStatus.Drops);
        Assert.Equal(paid > 0, game.Ui.rewardScreen.ActiveSelf);
        // The claim was used up when the advert ended, so asking again fails and the bonus of 500
        // just below adds nothing.
        Assert.False(ads.VerifyReward());
        game.GameStatus.AddDropsBonus(500);
        Assert.Equal(150u + (uint)paid, game.GameStatus.Drops);
        if (paid == 0) return;
        game.StepSeconds(4);
        Assert.Equal("+" + paid, game.Ui.rewardScreenText.Owner.GetComponent<Engine.Text>()!.Content);
    }

    [Fact]
    public void A_rewarded_advert_not_ready_says_so_and_an_interstitial_not_ready_goes_silently()
    {
        var game = Game();
        game.FakeAdverts.Ready.Clear();
        var ads = AdsOf(game);
        // The silent case has to come first: once the rewarded advert has put up the message, a
        // hidden one could no longer be checked.
        ads.ShowAd(Interstitial);
        Assert.False(game.Scene.FindWithTag("ScreenMessage")!.Children[0].ActiveSelf);
        ads.GetReward();
        Assert.True(game.Scene.FindWithTag("ScreenMessage")!.Children[0].ActiveSelf);
        Assert.Empty(game.FakeAdverts.Shown);
    }

    [Fact]
    public void The_rewarded_buttons_follow_readiness()
    {
        var game = Game();
        var buttons = AdsOf(game).adsRewardedButtons;
        Assert.Equal(2, buttons.Count);
        Assert.All(buttons, b => Assert.True(b.ActiveSelf));
        game.FakeAdverts.Ready.Remove(Rewarded);
        // Readiness is looked at during a frame, so the buttons change after a step and not at the
        // moment the set does.
        game.Step();
        Assert.All(buttons, b => Assert.False(b.ActiveSelf));
        game.FakeAdverts.Ready.Add(Rewarded);
        game.Step();
        Assert.All(buttons, b => Assert.True(b.ActiveSelf));
    }

    [Fact]
    public void Going_home_takes_this_scenes_controller_off_the_service_and_the_next_one_registers()
    {
        var game = Game();
        var first = AdsOf(game);
        Assert.Equal([first], game.FakeAdverts.Listeners);
        game.GameStatus.BackHome(false);
        game.Step(2);
        // Compares the whole list, so a controller left registered from the earlier scene would
        // show up as a second entry.
        Assert.Equal([AdsOf(game)], game.FakeAdverts.Listeners);
        Assert.NotSame(first, AdsOf(game));
        Assert.Equal("tambrix-desktop", game.FakeAdverts.GameId);
    }

    [Fact]
    public void The_banner_shows_at_the_bottom_centre_on_the_home_and_lost_screens_and_goes_when_a_run_starts()
    {
        var game = Game();
        game.StepSeconds(0.6);
        Assert.Equal(BannerPosition.BottomCentre, game.FakeAdverts.BannerPosition);
        Assert.Equal("Banner_Android", game.FakeAdverts.Banner);
        game.StartRun();
        Assert.Null(game.FakeAdverts.Banner);
        game.GameStatus.Lost("test");
        game.StepSeconds(1.1);
        Assert.Equal("Banner_Android", game.FakeAdverts.Banner);
        game.Settings.SetInt("Drops", 1000);
        game.GameStatus.LoadFromStoredSettings();
        // No step follows: the banner has to be gone by the time SaveMe returns.
        game.GameStatus.SaveMe();
        Assert.Null(game.FakeAdverts.Banner);
    }

    [Theory]
    [InlineData("AdsReward", 200, 200u, 260u)]
    [InlineData("AdsReward", -5, 130u, 260u)] // a negative reward keeps the current one
    [InlineData("AdsSuperReward", 0, 130u, 0u)]
    [InlineData("AdsSuperReward", -1, 130u, 260u)]
    public void Remote_rewards_reach_the_buttons(string key, int value, uint reward, uint superReward)
    {
        var game = Game();
        var fake = (FakeRemoteConfigService)game.RemoteConfig;
        fake.Values["RemoteConfigActive"] = true;
        fake.Values[key] = value;
        // The first scene began without these values; going home loads the scene in which they are
        // served.
        game.GameStatus.BackHome(false);
        game.Step(2);
        var ads = AdsOf(game);
        Assert.Equal((reward, superReward), (ads.rewardDrops, ads.superRewardDrops));
        Assert.Equal("+" + reward, game.Ui.rewardTexts[0].Content);
        Assert.Equal("+" + superReward, game.Ui.superRewardTexts[0].Content);
    }

    [Fact]
    public void Remote_intervals_apply_at_once_but_a_remote_run_count_does_not_reopen_the_gate_in_the_same_scene()
    {
        var game = Game(gamesBeforeAds: 3);
        var fake = (FakeRemoteConfigService)game.RemoteConfig;
        fake.Values["RemoteConfigActive"] = true;
        fake.Values["MinSecondsBetweenAds"] = 5;
        fake.Values["MinGamesBeforeAds"] = 2;
        game.GameStatus.BackHome(false);
        game.Step(2);
        var ads = AdsOf(game);
        Assert.Equal((5, 2), (ads.minSecondsBetweenAds, ads.minGamesBeforeAds));
        // Three stored runs would meet the remote minimum of 2, but the gate was decided before
        // that value arrived.
        Assert.False(ads.PlayedEnoughGames);
        ads.StartPlaying();
        ads.Lost(6);
        // The first run's average is 6, so the interval is 5 + 6 with the remote minimum in place
        // of 35.
        Assert.Equal(11, ads.SecondBetweenAds);
        Assert.Empty(game.FakeAdverts.Shown);
    }
}
