/*
 * Plays the game through simulated keys and gamepad buttons and reads Scene.FocusRingTarget to see
 * where the focus ring stands. Show builds a host, brings up a named screen through
 * ScreenScenarios and waits for it to settle; RingStops then walks the ring and records the names
 * it passes. Input takes effect when the game is stepped, so a step follows the presses before
 * their result is read. The longer tests chain whole runs on one host, where each stage depends on
 * the ring position and the screen left by the one before.
 */
using Tambrix.Engine;
using Tambrix.Playfield;
using Tambrix.Run;
using Tambrix.Tests.Fixtures;
using static Tambrix.Tests.Ui.ScreenDriver;

namespace Tambrix.Tests.Ui;

/// <summary>
/// Every screen and panel by keyboard and gamepad alone: where the focus ring starts, the order
/// Tab takes it round, and what Enter does there; and whole runs played with no mouse.
/// </summary>
public sealed class FocusRingTests
{
    /// <summary>Screen → the ring's stops from the first Tab, going round once; the first is the screen's main action.</summary>
    [Theory]
    [InlineData("home", "playButton,settingsButton,leaderboardButton,giftButton,newsButton,tutorialButton")]
    [InlineData("homeBanner", "playButton,settingsButton,leaderboardButton,giftButton,newsButton,tutorialButton")]
    [InlineData("settingsPanel", "darkThemeToggle,musicSlider,musicMute,effectsSlider,effectsMute,fullscreenToggle,vsyncToggle,reducedMotionToggle,colourVisionToggle,textSizeButton,close")]
    [InlineData("leaderboardPanel", "loginButton,close")]
    [InlineData("ranking10", "close,logOutButton")]
    [InlineData("rankingWeekly", "close,allTimeTab,weeklyTab,logOutButton")]
    [InlineData("loginPanel", "username,password,loginButton,signinButton,close")]
    [InlineData("giftWheelPanel", "thanksButton,close")]
    [InlineData("tutorialPanel", "next,close")]
    [InlineData("newsPanel", "next,close")]
    [InlineData("pause", "resume,home")]
    [InlineData("lost", "saveMe,home,playAgain,watchReplay")]
    [InlineData("lostBanner", "saveMe,rewardButton,superRewardButton,home,playAgain,watchReplay")]
    [InlineData("reward", "collect")]
    [InlineData("connection", "close")]
    [InlineData("tutorial1", "gotIt")]
    [InlineData("news1", "gotIt,close")]
    [InlineData("rewarded", "close")]
    [InlineData("run", "")]
    [InlineData("countdown", "")]
    public void Tab_goes_round_the_front_screen_in_reading_order_from_its_main_action(string screen, string stops)
    {
        var game = Show(screen);
        // The walk ends where it began, so the ring is left on the first stop and the next two
        // walks start from there.
        Assert.Equal(stops, string.Join(",", RingStops(game, () => game.Host.PressKey("tab"))));
        // Shift+Tab and the arrows go the same way round, backwards and forwards.
        var back = RingStops(game, game.Host.PressShiftTab);
        // Splitting an empty string gives one empty entry rather than none, so the screens without
        // stops need their own case.
        var forward = stops.Length == 0 ? [] : stops.Split(',');
        // Going backwards still begins at the first stop: "saveMe,home,playAgain,watchReplay"
        // becomes saveMe, watchReplay, playAgain, home.
        Assert.Equal(forward.Take(1).Concat(forward.Skip(1).Reverse()), back);
        Assert.Equal(forward, RingStops(game, () => game.Host.PressPad(PadButton.Down)));
    }

    /// <summary>Screen → what Enter on the ring's first stop does.</summary>
    [Theory]
    [InlineData("home", "playing")]
    [InlineData("settingsPanel", "dark")]
    [InlineData("leaderboardPanel", "shown:loginPanel")]
    [InlineData("loginPanel", "posted:login.php")]
    [InlineData("giftWheelPanel", "hidden:giftWheelPanel")]
    [InlineData("pause", "hidden:pausePanel")]
    [InlineData("lost", "hidden:gameOverUI")]
    [InlineData("tutorialPanel", "shown:tutorialPanel/content/previous")]
    [InlineData("reward", "hidden:rewardScreen")]
    [InlineData("connection", "hidden:connectionErrorUI")]
    public void Enter_presses_the_main_action(string screen, string outcome)
    {
        var game = Show(screen);
        // This first Tab only brings the ring up on the main action; it does not move past it.
        game.Host.PressKey("tab");
        game.Step();
        // Counted before Enter, because the host may already have made requests while the screen
        // was opening.
        int posts = game.Exchanges.Count;
        game.Host.PressKey("enter");
        game.StepSeconds(1);
        // Splits at the colon, so "shown:loginPanel" becomes the kind "shown" and the path
        // "loginPanel"; "playing" has no colon and gets an empty second part.
        var (kind, what) = outcome.IndexOf(':') is var at and >= 0 ? (outcome[..at], outcome[(at + 1)..]) : (outcome, "");
        switch (kind)
        {
            case "playing": Assert.True(game.GameStatus.IsPlaying()); break;
            case "dark": Assert.True(game.Palette.darkTheme); break;
            case "shown": Assert.True(Shown(game, what)); break;
            case "hidden": Assert.False(Shown(game, what)); break;
            case "posted": Assert.Equal(posts + 1, game.Exchanges.Count); break;
        }
    }

    [Fact]
    public void The_ring_shows_only_after_a_key_or_the_pad_hides_under_the_mouse_and_leaves_space_a_tap_in_a_run()
    {
        var game = Show("home");
        Assert.Null(game.Scene.FocusRingTarget);
        // From a hidden ring a direction key shows it without moving it, so the target is
        // playButton and not the stop after it.
        game.Host.PressKey("right");
        game.Step();
        Assert.Equal("playButton", game.Scene.FocusRingTarget?.Owner.Name);
        // Click works as the mouse does here, and mouse use takes the ring away.
        Click(game, "settingsButton");
        Assert.Null(game.Scene.FocusRingTarget);
        // A panel opened by the mouse still gets its ring at its main action on the first key.
        game.Host.PressKey("down");
        game.Step();
        Assert.Equal("darkThemeToggle", game.Scene.FocusRingTarget?.Owner.Name);
        // Esc closes the panel and the ring comes back to the home screen's main action.
        game.Host.PressKey("escape");
        game.StepSeconds(1);
        Assert.False(Shown(game, "settingsPanel"));
        Assert.Equal("playButton", game.Scene.FocusRingTarget?.Owner.Name);
        // With the ring on playButton, space acts as a press of that button; the same key becomes
        // a tap once the run has begun.
        game.Host.PressKey("space");
        game.Step(3);
        Assert.True(game.GameStatus.IsPlaying());
        // In a run nothing holds the ring: the pause button is off it, so space taps the dot.
        Assert.Null(game.Scene.FocusRingTarget);
        // The counter is added only now, so the space that started the run is not among its taps.
        var taps = CountTaps(game);
        game.Tap();
        game.Step();
        Assert.Equal(1, taps.Count);
    }

    [Fact]
    public void A_whole_run_by_keyboard_alone_from_home_to_a_loss_a_continue_and_home_again()
    {
        var settings = new MemorySettingsStore();
        settings.SetInt("Drops", 1000);
        var game = Show("home", settings);
        game.Host.PressKey("tab");
        game.Step();
        game.Host.PressKey("enter");
        game.Step(3);
        Assert.True(game.GameStatus.IsPlaying());
        game.LandOnNext();
        // At a sixtieth of a second a frame, 60 * 30 allows thirty seconds of play before the wait
        // is given up.
        Assert.True(game.RunUntil(() => Shown(game, "gameOverUI"), 60 * 30), "the run ends when its ring's time runs out");
        game.Step();
        Assert.Equal("saveMe", game.Scene.FocusRingTarget?.Owner.Name);
        game.Host.PressKey("enter");
        Assert.True(game.RunUntil(() => game.GameStatus.IsPlaying(), 60 * 10), "Continue by Enter goes on with the run");
        // Back on a ring that waits for the player: space sends the dot off into nothing.
        game.Tap();
        Assert.True(game.RunUntil(() => Shown(game, "gameOverUI"), 60 * 30));
        // The loss screen appears before its choices do, and the ring can only find Home once they
        // are shown.
        Assert.True(game.RunUntil(() => Shown(game, "gameOverUI/actions/choices"), 60 * 2));
        game.Host.PressKey("tab");
        game.Step();
        // After the continue has been used, the ring's first stop is Home, where at the first loss
        // it was saveMe.
        Assert.Equal("home", game.Scene.FocusRingTarget?.Owner.Name);
        game.Host.PressKey("enter");
        Assert.True(game.RunUntil(() => Shown(game, "homeUI"), 60 * 5));
    }

    [Fact]
    public void A_whole_run_by_gamepad_alone_taps_with_the_face_buttons_pauses_with_start_and_goes_back_with_east()
    {
        var game = Show("home");
        // No direction is pressed beforehand: South acts on the ring's starting stop even though
        // the ring has not been brought up.
        game.Host.PressPad(PadButton.South);
        Assert.True(game.RunUntil(() => game.GameStatus.IsPlaying(), 60), "south presses Play, where the ring starts");
        game.Host.PressPad(PadButton.Start);
        game.Step();
        Assert.True(Shown(game, "pausePanel"));
        game.Host.PressPad(PadButton.Start);
        game.Step();
        Assert.False(Shown(game, "pausePanel"));
        // Closing the pause does not resume play at once. The countdown must be seen to appear and
        // then to go, since checking only that it is hidden could pass before it has started.
        Assert.True(game.RunUntil(() => Shown(game, "countDown"), 60));
        Assert.True(game.RunUntil(() => !Shown(game, "countDown"), 60 * 5));
        // Added after the countdown, so South and Start from earlier cannot be counted and the
        // North press alone makes the 1.
        var taps = CountTaps(game);
        game.Host.PressPad(PadButton.North);
        game.Step();
        Assert.Equal(1, taps.Count);
        Assert.True(game.RunUntil(() => Shown(game, "gameOverUI/actions/choices"), 60 * 40), "the dot flies off into nothing");
        game.Step();
        // The d-pad walks to Home and south presses it; back home, east closes a panel as Esc does.
        for (int i = 0; i < 5 && game.Scene.FocusRingTarget?.Owner.Name != "home"; i++)
        {
            game.Host.PressPad(PadButton.Right);
            game.Step();
        }
        Assert.Equal("home", game.Scene.FocusRingTarget?.Owner.Name);
        game.Host.PressPad(PadButton.South);
        Assert.True(game.RunUntil(() => Shown(game, "homeUI"), 60 * 5));
        // One step right of playButton is settingsButton. This relies on the ring already being up
        // after the return home; from a hidden ring the press would only show it, and South would
        // start a run.
        game.Host.PressPad(PadButton.Right);
        game.Step();
        game.Host.PressPad(PadButton.South);
        game.StepSeconds(0.5);
        Assert.True(Shown(game, "settingsPanel"));
        game.Host.PressPad(PadButton.East);
        game.StepSeconds(1);
        Assert.False(Shown(game, "settingsPanel"));
    }

    [Fact]
    public void M_mutes_everything_and_unmutes_it_but_is_a_letter_in_a_field()
    {
        var game = Show("home");
        var mixer = game.Controller.GetComponent<UI.GameAudioController>()!.mixer;
        // A parameter the mixer does not know reads as NaN, which equals no level and so fails the
        // silence checks.
        float Level(string name) => mixer.GetFloat(name, out float db) ? db : float.NaN;
        game.Host.PressKey("m");
        game.Step();
        Assert.Equal(AudioMixer.SilenceDb, Level(AudioMixer.MusicVolume));
        Assert.Equal(AudioMixer.SilenceDb, Level(AudioMixer.EffectsVolume));
        Assert.Equal("✕", TextOf(game, "settingsPanel/content/musicMute/label"));
        game.Host.PressKey("m");
        game.Step();
        Assert.NotEqual(AudioMixer.SilenceDb, Level(AudioMixer.MusicVolume));
        Assert.NotEqual(AudioMixer.SilenceDb, Level(AudioMixer.EffectsVolume));

        ScreenScenarios.Show(game, "loginPanel");
        Click(game, "loginPanel/content/username");
        // A real keyboard delivers both a key press and a typed character. Both are sent, so the
        // shortcut has its chance to fire and the field must still receive exactly one letter.
        game.Host.PressKey("m");
        game.Host.Type("m");
        game.Step();
        Assert.Equal("m", game.Scene.Find("username")!.GetComponent<InputField>()!.Text);
        Assert.NotEqual(AudioMixer.SilenceDb, Level(AudioMixer.MusicVolume));
    }

    /// <summary>
    /// The first step lets the scene start before a screen is brought up, and the 0.7 seconds let
    /// its opening finish. House adverts are switched on only for the screens that ScreenScenarios
    /// says need them.
    /// </summary>
    private static GameHost Show(string screen, MemorySettingsStore? settings = null)
    {
        var game = new GameHost(settings: settings, frameTime: 1f / 60f, houseAdverts: ScreenScenarios.UsesHouseAdverts(screen));
        game.Step();
        ScreenScenarios.Show(game, screen);
        game.StepSeconds(0.7);
        return game;
    }

    /// <summary>
    /// Registers a fresh listener on the input controller; it counts from this moment on, so where
    /// a test calls it decides which taps are included.
    /// </summary>
    private static TapCounter CountTaps(GameHost game)
    {
        var counter = new TapCounter();
        game.Controller.GetComponent<InputController>()!.AddListener(counter);
        return counter;
    }

    private sealed class TapCounter : InputController.InputListener
    {
        public int Count { get; private set; }

        public void InputEvent() => Count++;
    }

    /// <summary>Where the ring stops as <paramref name="press"/> is repeated, from where it is (or the main action) until it comes round again.</summary>
    private static List<string> RingStops(GameHost game, Action press)
    {
        var stops = new List<string>();
        if (game.Scene.FocusRingTarget is null)
        {
            game.Host.PressKey("tab");
            game.Step();
            // From nowhere the first key only shows the ring; Shift+Tab would otherwise start one back.
        }
        // Still null where the screen offers no stop, as in a run; the loop is then skipped and
        // the list stays empty.
        var first = game.Scene.FocusRingTarget;
        // The limit of 30 ends a walk that never returns to its first stop, and the overlong list
        // then fails the comparison.
        for (var at = first; at is not null && stops.Count < 30;)
        {
            stops.Add(at.Owner.Name);
            press();
            game.Step();
            at = game.Scene.FocusRingTarget;
            // Leaves before the first stop would be added a second time, so each round lists it
            // once.
            if (at == first) break;
        }
        return stops;
    }
}
