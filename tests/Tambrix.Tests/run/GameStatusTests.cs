/*
 * Exercises a run's life cycle through GameStatus: scoring, losing, continuing, pausing, going
 * home and quitting. Most tests start a run on a GameHost, add points with IncreaseScore or real
 * landings, end it with Lost, and then compare the screen texts with the stored settings. Time
 * matters throughout, since the lost screen, the focus count and scene reloads only take effect as
 * frames are stepped. Score, record and drops change in memory during a run and reach the store
 * when the run ends or is left, so tests look at both sides.
 */
using System.Numerics;
using Tambrix.Playfield;
using Tambrix.Run;
using Tambrix.Tests.Fixtures;

namespace Tambrix.Tests.Run;

public sealed class GameStatusTests
{
    /// <summary>A life with the given score: each point is a landing paid by the untouched starting ring (3 drops).</summary>
    private static void Life(GameHost game, int score, string cause = "test")
    {
        game.StartRun();
        var ring = game.StartCircle.GetComponent<CircleAnimationController>()!;
        for (int i = 0; i < score; i++) game.GameStatus.IncreaseScore(ring);
        game.GameStatus.Lost(cause);
    }

    /// <summary>
    /// BackHome only asks for the reload. The step carries it out, and without it the caller would
    /// go on with the old scene.
    /// </summary>
    private static void GoHome(GameHost game)
    {
        game.GameStatus.BackHome(false);
        game.Step();
    }

    /// <summary>
    /// A value left null writes no key, so the game falls back to its defaults of record 0 and 150
    /// drops.
    /// </summary>
    private static MemorySettingsStore Stored(int? record = null, int? drops = null)
    {
        var settings = new MemorySettingsStore();
        if (record is { } r) settings.SetInt("Record", r);
        if (drops is { } d) settings.SetInt("Drops", d);
        return settings;
    }

    [Fact]
    public void First_start_shows_record_0_and_150_drops()
    {
        var game = new GameHost();
        game.Step();
        Assert.Equal(0u, game.GameStatus.GetRecord());
        Assert.Equal(150u, game.GameStatus.Drops);
        Assert.All(game.Ui.recordTexts, t => Assert.Equal("High score: 0", t.Content));
        Assert.All(game.Ui.dropsTexts, t => Assert.Equal("150", t.Content));
        Assert.Equal(300, game.Scene.Application.TargetFrameRate);
    }

    /// <summary>
    /// A score of 10 or more extends the streak and a lower one clears it. The fifth good run pays
    /// 100 drops and sets it back to 0, so six good runs leave a streak of 1 and one payout.
    /// </summary>
    [Theory]
    [InlineData(new[] { 9 }, 0, 0)]
    [InlineData(new[] { 10 }, 1, 0)]
    [InlineData(new[] { 10, 10, 9 }, 0, 0)]
    [InlineData(new[] { 10, 10, 10, 10 }, 4, 0)]
    [InlineData(new[] { 10, 12, 10, 30, 10 }, 0, 1)]
    [InlineData(new[] { 10, 10, 10, 10, 10, 10 }, 1, 1)]
    [InlineData(new[] { 10, 10, 10, 10, 10, 10, 10, 10, 10, 10 }, 0, 2)]
    public void Streak_counts_good_runs_across_reloads_and_pays_when_complete(int[] scores, int streak, int payouts)
    {
        var game = new GameHost();
        foreach (int score in scores)
        {
            Life(game, score);
            GoHome(game);
        }
        Assert.Equal(streak, game.Game.State.Streak);
        // Each point pays 3 drops. For 10, 12, 10, 30, 10 that makes 150 + 3 × 72 + 100 = 466.
        Assert.Equal(150 + 3 * scores.Sum() + 100 * payouts, game.Settings.GetInt("Drops"));
    }

    [Fact]
    public void Completed_streak_is_reported_for_its_loss_only()
    {
        var game = new GameHost();
        for (int i = 0; i < 4; i++)
        {
            Life(game, 10);
            GoHome(game);
        }
        // The fifth good run completes the streak. The text must still read 5/5 here, though the
        // counter goes back to 0.
        Life(game, 10);
        Assert.Equal("5/5 10pt match streak", game.Ui.streakText.Content);
        Assert.Equal("+100", game.Ui.streakReward.Content);
        Assert.True(game.Ui.streakReward.Owner.ActiveSelf);

        GoHome(game);
        Life(game, 10);
        Assert.Equal("1/5 10pt match streak", game.Ui.streakText.Content);
        Assert.False(game.Ui.streakReward.Owner.ActiveSelf);
    }

    [Fact]
    public void Save_me_keeps_the_score_and_the_next_loss_counts_again()
    {
        // 500 drops make sure the continue can be paid for.
        var game = new GameHost(settings: Stored(drops: 500));
        Life(game, 10);
        Assert.Equal(1, game.Game.State.Streak);
        // The lost screen appears a second after the loss, so the continue is asked for once it is
        // up.
        game.StepSeconds(1.1);
        game.GameStatus.SaveMe();
        Assert.True(game.GameStatus.IsPlaying());
        Assert.Equal(10u, game.GameStatus.GetScore());
        game.Step(3);
        game.GameStatus.Lost("test");
        // The score is still 10 after the continue, so the second loss counts as another good run
        // without a new point.
        Assert.Equal(2, game.Game.State.Streak);
    }

    [Fact]
    public void Save_me_in_the_frame_of_the_loss_puts_the_dot_back_on_its_ring()
    {
        var game = new GameHost(settings: Stored(drops: 500));
        game.StartRun();
        var ring = game.Player.centerPivot;
        game.GameStatus.Lost("test");
        // No frame passes between the loss and the continue, so neither the lost screen nor any
        // other delayed work of the loss has run yet.
        game.GameStatus.SaveMe();
        game.Step(5);
        Assert.True(game.GameStatus.IsPlaying());
        Assert.Same(ring, game.Player.centerPivot);
        var offset = game.Player.Transform.Position - ring!.Transform.Position;
        // The dot has to sit one unit from the ring's centre. Only X and Y are measured, because
        // depth is not part of the orbit.
        Assert.Equal(1f, new Vector2(offset.X, offset.Y).Length(), 3);
    }

    [Fact]
    public void Save_me_price_doubles_within_a_scene_load_and_starts_again_after_a_reload()
    {
        var game = new GameHost(settings: Stored(drops: 1000));
        Life(game, 0);
        var paid = new List<int>();
        for (int i = 0; i < 3; i++)
        {
            // The shift doubles the price for each continue already bought: 30, 60, 120.
            Assert.Equal((30 << i).ToString(), game.Ui.saveCost.Content);
            int before = game.Settings.GetInt("Drops");
            game.StepSeconds(1.1);
            game.GameStatus.SaveMe();
            paid.Add(before - game.Settings.GetInt("Drops"));
            game.Step(3);
            // Another loss is needed before the next continue can be bought, and it also refreshes
            // the price on the screen.
            game.GameStatus.Lost("test");
        }
        Assert.Equal([30, 60, 120], paid);
        Assert.Equal("240", game.Ui.saveCost.Content);

        // The reload starts the doubling over, which the price shown after the next loss proves.
        GoHome(game);
        Life(game, 0);
        Assert.Equal("30", game.Ui.saveCost.Content);
    }

    [Theory]
    [InlineData(29, false)]
    [InlineData(30, true)]
    public void Save_me_needs_the_full_price_else_only_warns(int drops, bool saved)
    {
        var game = new GameHost(settings: Stored(drops: drops));
        Life(game, 0);
        game.StepSeconds(1.1);
        game.GameStatus.SaveMe();
        game.Step();
        Assert.Equal(saved, game.GameStatus.IsPlaying());
        Assert.Equal(saved, game.Player.Owner.ActiveSelf);
        Assert.Equal(saved, !game.Ui.gameOverUI.ActiveSelf);
        // A refused continue must leave the stored drops untouched, so 29 stays 29 while 30
        // becomes 0.
        Assert.Equal(saved ? drops - 30 : drops, game.Settings.GetInt("Drops"));
        Assert.Equal(saved ? null : "warning", game.GameStatus.gameOverDrops.CurrentClip?.Name);
    }

    [Theory]
    [InlineData(12, 12, false)]
    [InlineData(13, 13, true)]
    public void The_record_moves_only_for_a_higher_score_at_the_end_of_the_life(int score, int storedAfter, bool mark)
    {
        var game = new GameHost(settings: Stored(record: 12));
        game.StartRun();
        var ring = game.StartCircle.GetComponent<CircleAnimationController>()!;
        for (int i = 0; i < score; i++) game.GameStatus.IncreaseScore(ring);
        // The score may already be above 12 here, yet the record stays as it was until the life
        // ends.
        Assert.Equal(12, game.Settings.GetInt("Record"));
        Assert.Equal(12u, game.GameStatus.GetRecord());

        game.GameStatus.Lost("test");
        // Equalling the record is not enough: 12 leaves it unmarked, 13 replaces it.
        Assert.Equal(storedAfter, game.Settings.GetInt("Record"));
        Assert.Equal(mark, game.Ui.newRecordNotification.ActiveSelf);
        Assert.All(game.Ui.recordTexts, t => Assert.Equal("High score: " + storedAfter, t.Content));
    }

    [Fact]
    public void In_run_record_notice_shows_once_per_scene_load()
    {
        var game = new GameHost(settings: Stored(record: 1));
        game.StartRun();
        var ring = game.StartCircle.GetComponent<CircleAnimationController>()!;
        game.GameStatus.IncreaseScore(ring);
        // One point only equals the stored record of 1. The second point beats it and brings up
        // the notice.
        Assert.False(game.Ui.newRecordInGame.ActiveSelf);
        game.GameStatus.IncreaseScore(ring);
        Assert.True(game.Ui.newRecordInGame.ActiveSelf);
        // Hidden by hand, so that a second showing in the same scene could be seen at the third
        // point.
        game.Ui.newRecordInGame.SetActive(false);
        game.GameStatus.IncreaseScore(ring);
        Assert.False(game.Ui.newRecordInGame.ActiveSelf);
    }

    [Fact]
    public void Leaving_the_starting_ring_pays_3_at_the_first_landing()
    {
        var game = new GameHost();
        game.StartRun();
        game.LandOnNext();
        Assert.Equal(1u, game.GameStatus.GetScore());
        Assert.Equal(153u, game.GameStatus.Drops);
        Assert.All(game.Ui.dropsTexts, t => Assert.Equal("153", t.Content));
        // The drops earned are on the screen but not stored yet. That happens when the run ends or
        // is left.
        Assert.False(game.Settings.HasKey("Drops"));
    }

    /// <summary>The ring left pays its whole seconds left when the next ring is reached; its time runs back 4× while the dot flies.</summary>
    [Theory]
    [InlineData(0.1, 0.0, 3)]
    [InlineData(2.5, 0.0, 1)]
    [InlineData(2.5, 0.25, 2)]
    [InlineData(2.5, 1.0, 3)]
    public void A_ring_pays_for_the_whole_seconds_it_had_left_on_arrival_at_the_next(double stay, double flight, int pay)
    {
        var game = new GameHost();
        game.StartRun();
        var first = game.NextRing();
        game.LandOn(first, new System.Numerics.Vector2(0f, -1f));
        var second = game.NextRing();
        // Staying 2.5 seconds and landing at once pays 1. A flight of 0.25 seconds gives back 4 ×
        // 0.25 = 1 second, so 2 is paid, and a whole second of flight fills the ring up to its
        // limit of 3.
        game.StepSeconds(stay);
        game.Tap();
        // A null pivot means that the dot has left its ring, and only then does the flight time
        // begin to count.
        Assert.True(game.RunUntil(() => game.Player.centerPivot is null, 100));
        // Crawl instead of flying, so the dot is still in the play area when it is put on the next ring.
        game.Player.rotationPerSecond = 0.02f;
        game.StepSeconds(flight);
        // Taken after the first landing has paid, so the difference holds only what the second
        // landing brings.
        uint before = game.GameStatus.Drops;
        var c = second.Transform.Position;
        // One unit below the centre is on the ring itself, so the next step registers the landing
        // without a real flight.
        game.Player.Transform.Position = c + new System.Numerics.Vector3(0f, -1f, -0.1f);
        game.Step();
        Assert.Equal(2u, game.GameStatus.GetScore());
        Assert.Equal(pay, (int)(game.GameStatus.Drops - before));
    }

    [Fact]
    public void Seconds_played_do_not_grow_on_the_starting_ring()
    {
        var game = new GameHost();
        game.StartRun();
        // Read after the run has started, so that only the time spent on the starting ring is
        // compared.
        float beforeContact = game.GameStatus.SecondsPlayed;
        game.StepSeconds(2);
        Assert.Equal(beforeContact, game.GameStatus.SecondsPlayed);
        game.LandOnNext();
        game.StepSeconds(1);
        Assert.InRange(game.GameStatus.SecondsPlayed, 0.99f, 1.01f);
    }

    [Fact]
    public void Gaining_focus_during_a_run_freezes_it_for_a_3_2_1_count()
    {
        var game = new GameHost();
        game.StartRun();
        game.Host.SetFocus(false);
        game.Step();
        // Losing the focus alone does not stop the run. The freeze comes when the focus returns.
        Assert.True(game.GameStatus.IsPlaying());
        game.Host.SetFocus(true);
        game.Step();
        Assert.False(game.GameStatus.IsPlaying());
        // Kept to show that the dot has not moved by the time the count is over.
        float angle = game.Player.CurrentAngle;
        var panel = game.Ui.countDownText.Owner.Parent!;

        var seen = new List<string>();
        game.RunUntil(() =>
        {
            // The condition runs once a frame and notes a text only when it differs from the last
            // one, so many frames of the same digit give one entry.
            if (panel.ActiveSelf && (seen.Count == 0 || seen[^1] != game.Ui.countDownText.Content)) seen.Add(game.Ui.countDownText.Content);
            return game.GameStatus.IsPlaying();
        });
        Assert.Equal(["3", "2", "1"], seen);
        Assert.InRange(game.Scene.Time.Time, 3.3, 3.3 + 3 * game.Host.FixedDeltaTime + 0.03);
        Assert.Equal(angle, game.Player.CurrentAngle);
        Assert.False(panel.ActiveSelf);
        Assert.True(game.Ui.pauseButton.ActiveSelf);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Gaining_focus_at_home_or_while_paused_changes_nothing(bool paused)
    {
        var game = new GameHost();
        if (paused)
        {
            game.StartRun();
            game.GameStatus.Pause();
        }
        game.Step();
        game.Host.SetFocus(false);
        game.Step();
        game.Host.SetFocus(true);
        // Four seconds are longer than the whole count, so a count started by mistake would have
        // ended and set the game playing.
        game.StepSeconds(4);
        Assert.False(game.GameStatus.IsPlaying());
        Assert.Equal(paused, game.GameStatus.IsPause());
        Assert.False(game.Ui.countDownText.Owner.Parent!.ActiveSelf);
    }

    [Fact]
    public void Lost_screen_shows_a_second_after_the_loss()
    {
        var game = new GameHost();
        Life(game, 3);
        Assert.False(game.Player.Owner.ActiveSelf);
        Assert.False(game.Ui.pauseButton.ActiveSelf);
        // The two waits bracket the one second delay: nothing at 0.98 seconds, the screen at 1.01.
        game.StepSeconds(0.98);
        Assert.False(game.Ui.gameOverUI.ActiveSelf);
        game.StepSeconds(0.03);
        Assert.True(game.Ui.gameOverUI.ActiveSelf);
        Assert.Equal("3", game.Ui.gameOverScoreText.Content);
    }

    [Fact]
    public void Back_home_with_autoplay_starts_the_next_run_on_the_reloaded_scene()
    {
        var game = new GameHost();
        Life(game, 2);
        var old = game.Scene;
        game.GameStatus.BackHome(true);
        game.Step();
        Assert.NotSame(old, game.Scene);
        // The start takes several frames. The first step swaps the scene, the second hides the
        // home screen, and the third has the game playing.
        game.Step();
        Assert.False(game.Ui.homeUI.ActiveSelf);
        Assert.False(game.GameStatus.IsPlaying());
        game.Step();
        Assert.True(game.GameStatus.IsPlaying());
        Assert.Equal(0u, game.GameStatus.GetScore());
        Assert.Equal(2, game.Stats.Runs);
    }

    [Fact]
    public void Space_on_the_home_screen_does_not_send_the_dot_off_when_the_run_starts()
    {
        var game = new GameHost();
        game.Tap();
        game.Step();
        game.StartRun();
        // Half a second gives a tap left over from the home screen time to send the dot off, if it
        // were still pending.
        game.StepSeconds(0.5);
        Assert.True(game.GameStatus.IsPlaying());
        Assert.Same(game.StartCircle, game.Player.centerPivot);
    }

    [Theory]
    [InlineData(540, 960, 2.8125f)]
    [InlineData(1080, 1080, 4f)]
    [InlineData(3000, 960, 4f)]
    public void Play_area_half_width_follows_the_view_up_to_4(int width, int height, float halfWidth)
    {
        var game = new GameHost(width: width, height: height);
        // The half height is 5, so the half width is 5 × width / height, cut off at 4. 540 by 960
        // gives 2.8125, while a square view would give 5 and ends at 4.
        Assert.Equal(halfWidth, game.GameStatus.HalfCameraWidth, 5);
        Assert.Equal(5f, game.GameStatus.HalfCameraHeight);
    }

    /// <summary>
    /// A value of the wrong type reads as missing and gives the default, 0 or 150. A negative
    /// number becomes 0, and int.MaxValue is kept.
    /// </summary>
    public static TheoryData<Action<MemorySettingsStore>, uint, uint> BadStoredValues => new()
    {
        { s => { s.SetString("Record", "12"); s.SetString("Drops", "900"); }, 0u, 150u },
        { s => { s.SetFloat("Record", 12.5f); s.SetFloat("Drops", 900f); }, 0u, 150u },
        { s => { s.SetInt("Record", -5); s.SetInt("Drops", -1); }, 0u, 0u },
        { s => { s.SetInt("Record", int.MinValue); s.SetInt("Drops", int.MinValue); }, 0u, 0u },
        { s => { s.SetInt("Record", int.MaxValue); s.SetInt("Drops", int.MaxValue); }, (uint)int.MaxValue, (uint)int.MaxValue },
    };

    [Theory]
    [MemberData(nameof(BadStoredValues))]
    public void Stored_record_and_drops_of_the_wrong_type_or_range_read_safely(Action<MemorySettingsStore> store, uint record, uint drops)
    {
        var settings = new MemorySettingsStore();
        store(settings);
        var game = new GameHost(settings: settings);
        Assert.Equal(record, game.GameStatus.GetRecord());
        Assert.Equal(drops, game.GameStatus.Drops);

        Life(game, 1);
        Assert.InRange(game.Settings.GetInt("Drops"), 0, int.MaxValue);
        // The life's one point pays 3 drops. The sum is made as a long because int.MaxValue + 3
        // would overflow, and the stored balance has to stop at int.MaxValue.
        Assert.Equal((int)Math.Min((long)drops + 3, int.MaxValue), game.Settings.GetInt("Drops"));
    }

    public static TheoryData<string> WaysToLeaveARun => ["home from pause", "program ends while playing", "program ends while paused"];

    [Theory]
    [MemberData(nameof(WaysToLeaveARun))]
    public void A_run_left_unfinished_keeps_its_drops_and_its_record(string how)
    {
        // With a record of 1, the two points below are enough to beat it.
        var settings = Stored(record: 1);
        var game = new GameHost(settings: settings);
        game.Step();
        game.StartRun();
        var ring = game.StartCircle.GetComponent<CircleAnimationController>()!;
        game.GameStatus.IncreaseScore(ring);
        game.GameStatus.IncreaseScore(ring);
        // Two points at 3 drops each on top of 150. No loss follows, so leaving the run is what
        // has to store them.
        Assert.Equal(156u, game.GameStatus.Drops);
        if (how != "program ends while playing") game.GameStatus.Pause();

        if (how == "home from pause") GoHome(game);
        else game.Host.Loop.Quit();

        Assert.Equal((156, 2), (settings.GetInt("Drops"), settings.GetInt("Record")));
        // The scene has been reloaded by now, so these values were read back from the store.
        if (how == "home from pause") Assert.Equal((156u, 2u), (game.GameStatus.Drops, game.GameStatus.GetRecord()));
    }

    [Fact]
    public void Leaving_after_a_loss_stores_nothing_twice_and_a_quit_on_the_home_screen_stores_nothing()
    {
        var settings = Stored(record: 5, drops: 40);
        var game = new GameHost(settings: settings);
        game.Step();
        // Nothing has been played, so the stored values must come through unchanged. The host can
        // still be used afterwards, and the life below relies on that.
        game.Host.Loop.Quit();
        Assert.Equal((5, 40), (settings.GetInt("Record"), settings.GetInt("Drops")));

        Life(game, 2);
        settings.SetInt("Drops", 7);                 // a login rewrote the balance meanwhile
        GoHome(game);
        // The loss has already stored its balance. If going home stored it again, the 7 written in
        // between would be lost.
        Assert.Equal((5, 7), (settings.GetInt("Record"), settings.GetInt("Drops")));
    }
}
