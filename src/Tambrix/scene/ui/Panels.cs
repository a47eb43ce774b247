using System.Numerics;
using Tambrix.Engine;
using Tambrix.Online;
using Tambrix.Run;
using Tambrix.UI;
using static Tambrix.SceneData.UiKit;

namespace Tambrix.SceneData;

/// <summary>
/// The frames of the panels opened from the home screen — settings, leaderboard, login, gift
/// wheel, tutorial and news — each with its title, close button and an empty content area that
/// its own feature fills. The leaderboard frame holds the list's loading indicator and error
/// message and the ranking; until a login makes it active, the leaderboard panel offers the login
/// panel, with its form, instead.
/// </summary>
internal static class Panels
{
    public static void Build(SceneObject canvas, UIEventsController ui, HomeScreen.Buttons home, TambrixGame game)
    {
        var (settings, settingsContent) = Frame(canvas, "settingsPanel", "Settings");
        Opens(home.Settings, settings);
        SettingsPanel.Build(settings, settingsContent, ui.Owner.GetComponent<GameAudioController>()!, ui.Owner.GetComponent<GameServerComm>()!, game.Services, game.State);
        RateUsButton(settingsContent, game);

        var (leaderboard, leaderboardContent) = Frame(canvas, "leaderboardPanel", "Ranking");
        Opens(home.Leaderboard, leaderboard);
        var loginPrompt = Fill(leaderboardContent, "loginPrompt");
        Label(loginPrompt, "text", Centre, new Vector2(0f, 120f), new Vector2(900f, 160f), "Log in to see where you rank\namong every player.", BodyFont, Ink);
        var openLogin = TextButton(loginPrompt, "loginButton", Centre, new Vector2(0f, -80f), new Vector2(480f, 150f), "Log in", Ink, Paper);
        openLogin.IsMainAction = true;

        // Made active by a login; from then on the list replaces the prompt.
        var frame = Fill(leaderboardContent, "leaderboardFrame");
        frame.AddComponent(new ActionOnEnable { enableEvent = () => loginPrompt.SetActive(false) });
        LeaderboardView.Build(frame, ui.Owner.GetComponent<GameServerComm>()!, game.WatchBest, () => game.BestLife() is not null);
        var loading = Box(frame, "loadingLeaderboard", Centre, new Vector2(0f, 120f), new Vector2(600f, 320f));
        var spinner = Box(loading, "spinner", Centre, new Vector2(0f, 60f), new Vector2(140f));
        Painted(spinner.AddComponent(new Image { Shape = ImageShape.Ring, OutlineWidth = 16f, Fill = ImageFill.Radial, FillAmount = 0.75f, RaycastTarget = false }), Drops);
        spinner.AddComponent(new RotatingUI { speed = -300f });
        Label(loading, "text", Centre, new Vector2(0f, -90f), new Vector2(600f, 80f), "Loading…", BodyFont, Ink.WithAlpha(0.75f));
        var error = Label(frame, "errorLeaderboardMessage", Centre, new Vector2(0f, -200f), new Vector2(900f, 160f), "Can't load the ranking.\nTry again later.", BodyFont, Warning).Owner;
        error.SetActive(false);
        frame.SetActive(false);

        var (login, loginContent) = Frame(canvas, "loginPanel", "Log in");
        Opens(openLogin, login);
        // A login closes the panel by this trigger.
        var loginAnimator = login.AddComponent(new Animator());
        loginAnimator.AddTrigger("Close", new AnimationClip("close", 0.25f) { HoldLastFrame = true }
            .AlphaKeys("", new Keyframe<float>(0f, 0.97f), new Keyframe<float>(0.25f, 0f))
            .ActiveKeys("", new Keyframe<bool>(0f, true), new Keyframe<bool>(0.25f, false)));
        var server = ui.Owner.GetComponent<GameServerComm>()!;
        server.log_Sign_InButton = LoginForm.Build(canvas, loginContent);
        server.loginScreenAnimator = loginAnimator;
        server.leaderboardFrame = frame;

        var (gift, giftContent) = Frame(canvas, "giftWheelPanel", "Daily gift");
        Opens(home.Gift, gift);
        DailyGift.Build(home.Gift, gift, giftContent, ui.Owner.GetComponent<GameStatus>()!, game.Services);

        var (tutorial, tutorialContent) = Frame(canvas, "tutorialPanel", "How to play");
        Opens(home.Tutorial, tutorial);
        Guides.BuildHelp(tutorialContent);

        var (news, newsContent) = Frame(canvas, "newsPanel", "News");
        Opens(home.News, news);
        Guides.BuildNews(newsContent);

        ui.loadingLeaderboard = loading;
        ui.errorLeaderboardMessage = error;
    }

    /// <summary>Opens the game's page; shown only when the program knows one.</summary>
    private static void RateUsButton(SceneObject content, TambrixGame game)
    {
        if (game.Options.PageUrl is not { } address) return;
        var button = TextButton(content, "rateUs", Bottom, new Vector2(0f, 100f), new Vector2(480f, 140f), "Rate us", Faint, Ink);
        button.Owner.AddComponent(new LinkButton { link = address, urlOpener = game.Services.UrlOpener });
        var rate = button.Owner.AddComponent(new RateUs { failedMessage = "Couldn't open the page: no browser found." });
        button.OnClick.AddListener(rate.RateUsAction);
    }
}
