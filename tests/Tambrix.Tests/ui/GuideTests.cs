/*
 * Follows the guides from the moment they appear to the value they leave in the settings store.
 * The news are up from the first frame when their stored version differs, the tutorial pages come
 * after a loss, and the tap hint comes at the start of a run. Tests seed the store before building
 * the host, then acknowledge pages by click, key or a direct call on TutorialManager. Reloading
 * scene 0 on the same host shows what is remembered, because the store outlives the scene.
 */
using Tambrix.Engine;
using Tambrix.Playfield;
using Tambrix.Tests.Fixtures;
using Tambrix.UI;
using static Tambrix.Tests.Ui.ScreenDriver;

namespace Tambrix.Tests.Ui;

/// <summary>The tap hint, the tutorial pages and the news, each shown until acknowledged, and the news badge.</summary>
public sealed class GuideTests
{
    private static TutorialManager Manager(GameHost game) => game.Controller.GetComponent<TutorialManager>()!;

    private static bool MainShown(GameHost game) => Shown(game, "mainTutorial");

    /// <summary>A newcomer's scene, with the news grown to three pages before its first frame.</summary>
    private static GameHost WithThreeNewsPages(MemorySettingsStore settings)
    {
        // The host is returned without having been stepped, since the manager must find all three
        // pages when its first frame runs.
        var game = new GameHost(settings: settings, guidesSeen: false);
        var news = Manager(game).news;
        // Fills up from the pages the scene already has: with two of them, i starts at 3 and only
        // extraNews3 is added.
        for (int i = news.Count + 1; i <= 3; i++)
        {
            var page = game.Scene.CreateObject($"extraNews{i}", news[0].Parent);
            // Added hidden, so that a page becomes visible only when the manager turns to it.
            page.SetActive(false);
            news.Add(page);
        }
        return game;
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(0, true)]
    [InlineData(7, true)] // any other version: an older build's news was read, this one's not yet
    public void The_news_show_at_load_until_this_version_was_read_to_the_end(int stored, bool shown)
    {
        var settings = new MemorySettingsStore();
        settings.SetInt("NewsTutorial", stored);
        var game = WithThreeNewsPages(settings);
        game.Step();
        Assert.Equal(shown, MainShown(game));
        if (!shown) return;
        var news = Manager(game).news;
        Assert.True(news[0].ActiveSelf);
        // Two calls lead from the first page to the third and last; the third call below is the
        // one that closes the news and stores the version.
        Manager(game).GotItNews();
        Manager(game).GotItNews();
        Assert.True(news[2].ActiveSelf);
        Assert.Equal(stored, settings.GetInt("NewsTutorial", -1)); // nothing stored before the last page
        Manager(game).GotItNews();
        Assert.False(MainShown(game));
        Assert.Equal(1, settings.GetInt("NewsTutorial", -1));
    }

    [Fact]
    public void Enter_acknowledges_the_page_on_top_and_nothing_behind_it()
    {
        var settings = new MemorySettingsStore();
        var game = new GameHost(settings: settings, guidesSeen: false);
        game.Step(2);
        // One Enter for each page. The two frames in between let the next page come up before it
        // is acknowledged in turn.
        for (int page = 0; page < Manager(game).news.Count; page++)
        {
            game.Host.PressKey("enter");
            game.Step(2);
        }
        Assert.Equal(1, settings.GetInt("NewsTutorial"));
        Assert.False(game.GameStatus.IsPlaying()); // PLAY, under the page, was not pressed
    }

    [Fact]
    public void Esc_closes_the_news_from_any_page_and_they_count_as_read()
    {
        var settings = new MemorySettingsStore();
        // Three pages make the second a middle one, so Esc is tried where neither the first nor
        // the last page is showing.
        var game = WithThreeNewsPages(settings);
        game.Step(2);
        game.Host.PressKey("enter");
        game.Step(2);
        Assert.True(Manager(game).news[1].ActiveInHierarchy);
        game.Host.PressKey("escape");
        game.Step(2);
        Assert.False(MainShown(game));
        Assert.All(Manager(game).news, page => Assert.False(page.ActiveInHierarchy));
        Assert.Equal(Manager(game).newsVersion, settings.GetInt("NewsTutorial"));
        // The Esc that closed the news must not also reach the home screen and bring up the
        // settings.
        Assert.False(game.Scene.Find("Canvas")!.FindChild("settingsPanel")!.ActiveSelf);
    }

    [Fact]
    public void The_dark_theme_news_shows_the_theme_while_it_is_up_and_closing_it_goes_back_to_light()
    {
        var game = new GameHost(settings: new MemorySettingsStore(), guidesSeen: false);
        game.Step();
        Assert.False(game.Palette.darkTheme);
        // The first page is read in the light theme; acknowledging it brings up the second, and
        // that is the page which turns the theme dark.
        Click(game, "mainTutorial/newsPages/news1/card/gotIt");
        game.Step();
        Assert.True(game.Palette.darkTheme);
        Click(game, "mainTutorial/newsPages/news2/card/gotIt");
        Assert.False(game.Palette.darkTheme);
        Assert.False(MainShown(game));
    }

    [Fact]
    public void News_left_half_read_start_over_from_the_first_page_at_the_next_load()
    {
        var settings = new MemorySettingsStore();
        var game = WithThreeNewsPages(settings);
        game.Step();
        Manager(game).GotItNews();
        game.Scene.LoadScene(0);
        game.Step(2);
        Assert.True(MainShown(game));
        Assert.True(Manager(game).news[0].ActiveSelf);
        // Progress inside the news is not stored, so the value is still 0 and the reload begins at
        // the first page.
        Assert.Equal(0, settings.GetInt("NewsTutorial"));
    }

    [Fact]
    public void Tutorial_pages_resume_at_the_first_unread_one_after_a_loss_and_stop_after_the_last()
    {
        var settings = new MemorySettingsStore();
        // The stored number is how many pages have been read, which is also the index of the next:
        // 2 opens pages[2], the object named tutorialForm3.
        settings.SetInt("TutorialForms", 2);
        var game = new GameHost(settings: settings);
        var pages = Manager(game).tutorialForms;
        Assert.Equal(4, pages.Count);
        game.StartRun();
        game.GameStatus.Lost("test_death");
        // The pages come up some time after the loss, not in the same frame.
        game.StepSeconds(1.5);
        Assert.True(MainShown(game));
        Assert.True(pages[2].ActiveInHierarchy);

        Click(game, "mainTutorial/tutorialPages/tutorialForm3/card/gotIt");
        Assert.Equal(3, settings.GetInt("TutorialForms"));
        Assert.True(pages[3].ActiveInHierarchy);
        Click(game, "mainTutorial/tutorialPages/tutorialForm4/card/gotIt");
        Assert.Equal(4, settings.GetInt("TutorialForms"));
        Assert.False(MainShown(game));

        game.GameStatus.BackHome(true);
        game.Step(3);
        // A second loss with 4 stored, equal to the number of pages, has no page left to show.
        game.GameStatus.Lost("test_death");
        game.StepSeconds(1.5);
        Assert.False(MainShown(game));
    }

    [Fact]
    public void The_continue_offer_waits_while_the_tutorial_pages_are_up_and_runs_on_after_the_last()
    {
        var settings = new MemorySettingsStore();
        settings.SetInt("TutorialForms", 0);
        var game = new GameHost(frameTime: 1f / 60f, settings: settings);
        game.StartRun();
        game.Step(2);
        game.GameStatus.Lost("test_death");
        game.StepSeconds(1.5);
        Assert.True(MainShown(game));
        // A slow reader: far longer than the offer lasts on its own.
        game.StepSeconds(20);
        Assert.True(Shown(game, "saveMe"));
        for (int i = 1; i <= 4; i++) Click(game, $"mainTutorial/tutorialPages/tutorialForm{i}/card/gotIt");
        Assert.False(MainShown(game));
        // The offer gets its time only after the last page: still there at 4.4 seconds, gone by
        // 5.1. Had the twenty seconds of reading counted, it would have run out long before.
        game.StepSeconds(4.4);
        Assert.True(Shown(game, "saveMe"));
        game.StepSeconds(0.7);
        Assert.False(Shown(game, "saveMe"));
    }

    [Fact]
    public void A_stored_page_count_past_the_pages_shows_nothing()
    {
        var settings = new MemorySettingsStore();
        settings.SetInt("TutorialForms", 9);
        var game = new GameHost(settings: settings);
        game.StartRun();
        game.GameStatus.Lost("test_death");
        game.StepSeconds(1.5);
        Assert.False(MainShown(game));
        // A count beyond the four pages is left as it was and not cut down to 4.
        Assert.Equal(9, settings.GetInt("TutorialForms"));
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    [InlineData(5, false)]
    public void The_tap_hint_shows_at_run_start_until_the_first_tap(int stored, bool shown)
    {
        var settings = new MemorySettingsStore();
        settings.SetInt("TapTutorial", stored);
        var game = new GameHost(settings: settings);
        game.StartRun();
        Assert.Equal(shown, Shown(game, "mainTutorial/tapTutorial"));
        game.Tap();
        game.Step();
        Assert.False(Shown(game, "mainTutorial/tapTutorial"));
        // The tap stores 1 only if the hint was up; a stored 5 stays 5.
        Assert.Equal(shown ? 1 : stored, settings.GetInt("TapTutorial"));
    }

    [Fact]
    public void The_space_key_dismisses_the_hint_even_while_paused()
    {
        var settings = new MemorySettingsStore();
        settings.SetInt("TapTutorial", 0);
        var game = new GameHost(settings: settings);
        game.StartRun();
        // The pause stops the run but not the hint, which must still take the tap, store it and
        // close.
        Click(game, "pauseButton");
        game.Tap();
        game.Step();
        Assert.Equal(1, settings.GetInt("TapTutorial"));
        Assert.False(MainShown(game));
    }

    [Fact]
    public void The_news_badge_goes_at_the_first_press_and_is_remembered_once()
    {
        var settings = new MemorySettingsStore();
        var game = new GameHost(settings: settings);
        game.Step();
        Assert.True(Shown(game, "homeUI/menu/newsButton/newsBadge1"));
        Click(game, "newsButton");
        Assert.Equal(1, settings.GetInt("newsBadge1Clicked"));
        Assert.False(Shown(game, "homeUI/menu/newsButton/newsBadge1"));

        game.Scene.LoadScene(0);
        game.Step(2);
        Assert.False(Shown(game, "homeUI/menu/newsButton/newsBadge1"));

        settings.DeleteKey("newsBadge1Clicked");
        // The badge has been acknowledged and its key removed by hand, so any write by this click
        // would make the key reappear.
        Element(game, "homeUI/menu/newsButton/newsBadge1").GetComponent<NotificationUntilClick>()!.Click();
        Assert.False(settings.HasKey("newsBadge1Clicked")); // an acknowledged badge writes nothing again
    }

    [Fact]
    public void The_help_panel_leafs_through_the_four_pages_from_the_first_then_the_keys_and_gamepad()
    {
        var game = new GameHost();
        game.Step();
        Click(game, "tutorialButton");
        var content = Element(game, "tutorialPanel/content");
        Assert.True(content.FindChild("page1")!.ActiveSelf);
        Assert.False(ButtonOf(game, "tutorialPanel/content/previous").Interactable);
        for (int i = 0; i < 3; i++) Click(game, "tutorialPanel/content/next");
        Assert.True(content.FindChild("page4")!.ActiveSelf);
        // Only the first of these three clicks can move, from page 4 to page 5; the other two meet
        // a disabled button and must not run past the end.
        for (int i = 0; i < 3; i++) Click(game, "tutorialPanel/content/next");
        Assert.True(content.FindChild("page5")!.ActiveSelf);
        Assert.False(ButtonOf(game, "tutorialPanel/content/next").Interactable);
    }
}
