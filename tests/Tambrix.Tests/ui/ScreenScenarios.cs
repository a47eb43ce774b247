using Tambrix.Engine;
using Tambrix.Online;
using Tambrix.Rewards;
using Tambrix.Tests.Fixtures;
using static Tambrix.Tests.Ui.ScreenDriver;

namespace Tambrix.Tests.Ui;

/// <summary>
/// Every screen of the game, reached through the real scene the way play reaches it, with all
/// the elements it can show at once. The layout tests measure them; the screen tour photographs them.
/// </summary>
internal static class ScreenScenarios
{
    public static readonly string[] Names =
    [
        "home", "run", "countdown", "pause", "lost", "reward", "connection",
        "settingsPanel", "leaderboardPanel", "leaderboard", "ranking10", "ranking100", "rankingSecond", "rankingPlace", "rankingWeekly", "loginPanel", "giftWheelPanel", "tutorialPanel", "newsPanel",
        "tapHint", "tutorial1", "tutorial2", "tutorial3", "tutorial4", "news1", "news2",
        "homeBanner", "lostBanner", "interstitial", "rewarded", "interstitialClosable", "rewardedBreath",
    ];

    /// <summary>These screens are the house adverts' own: the game must be built with them.</summary>
    public static bool UsesHouseAdverts(string screen) => screen.Contains("Banner") || screen.StartsWith("interstitial") || screen.StartsWith("rewarded");

    /// <summary>Brings up a screen with every element it can show, and answers the objects to look under.</summary>
    public static SceneObject[] Show(GameHost game, string screen)
    {
        var ui = game.Ui;
        switch (screen)
        {
            case "home":
                ui.UpdateLoginAsText("Logged in as: a_rather_long_name");
                Element(game, "daysInARow").SetActive(true);
                return [Canvas(game)];
            case "run":
                Click(game, "playButton");
                ui.NewInGameRecord();
                return [Canvas(game)];
            case "countdown":
                Click(game, "playButton");
                Click(game, "pauseButton");
                Click(game, "pausePanel/resume");
                game.StepSeconds(0.5);
                return [Canvas(game)];
            case "pause":
                Click(game, "playButton");
                Click(game, "pauseButton");
                return [Element(game, "pausePanel")];
            case "lost":
                // The rewarded buttons show while an advert is ready; this one stops being ready as it is asked for.
                game.FakeAdverts.Ready.Add("Rewarded_Android");
                Click(game, "playButton");
                game.GameStatus.Lost("test_death");
                ui.Lost(9999, 12, 99999, 3840, 0, 5, 10, 100, true);
                game.StepSeconds(1.5);
                game.FakeAdverts.Ready.Clear();
                Click(game, "rewardButton");
                return [Element(game, "gameOverUI"), Element(game, "toasts")];
            case "reward":
                ui.Reward(260);
                game.StepSeconds(1);
                return [Element(game, "rewardScreen")];
            case "giftWheelPanel":
                // At rest on the prize, with the amount counted up.
                Click(game, "giftButton");
                Click(game, "spinButton");
                game.RunUntil(() => ButtonOf(game, "thanksButton").Interactable, 1200);
                game.StepSeconds(2.5);
                return [Element(game, screen)];
            case "connection":
                ui.ConnectionErrorUI();
                return [Element(game, "connectionErrorUI")];
            case "leaderboard":
                Click(game, "leaderboardButton");
                Element(game, "leaderboardFrame").SetActive(true);
                ui.ConnectionErrorUI();
                Element(game, "connectionErrorUI").SetActive(false);
                Element(game, "loadingLeaderboard").SetActive(true);
                return [Element(game, "leaderboardPanel")];
            case "tapHint":
                game.Settings.SetInt("TapTutorial", 0);
                Click(game, "playButton");
                return [Canvas(game)];
            case ['t', 'u', 't', 'o', 'r', 'i', 'a', 'l', var page]:
                game.Settings.SetInt("TutorialForms", page - '1');
                Click(game, "playButton");
                game.GameStatus.Lost("test_death");
                game.StepSeconds(1.5);
                return [Element(game, "mainTutorial")];
            case ['n', 'e', 'w', 's', var newsPage]:
                game.Settings.SetInt("NewsTutorial", 0);
                game.Scene.LoadScene(0);
                game.Step(2);
                for (char p = '1'; p < newsPage; p++) Click(game, $"mainTutorial/newsPages/news{p}/card/gotIt");
                game.Step();
                return [Element(game, "mainTutorial")];
            case "homeBanner":
                game.StepSeconds(1.2);
                return [Canvas(game)];
            case "lostBanner":
                Click(game, "playButton");
                game.GameStatus.Lost("test_death");
                game.StepSeconds(1.5);
                return [Element(game, "gameOverUI"), Element(game, "banner")];
            case "interstitial":
                return ShowAdvert(game, "Interstitial_Android", skip: 0, seconds: 1);
            case "rewarded":
                return ShowAdvert(game, "Rewarded_Android", skip: 1, seconds: 2, super: true);
            case "interstitialClosable":
                return ShowAdvert(game, "Interstitial_Android", skip: 2, seconds: 3);
            case "rewardedBreath":
                return ShowAdvert(game, "Rewarded_Android", skip: 3, seconds: 1.5);
            case "ranking10":
            case "ranking100":
            case "rankingSecond":
            case "rankingPlace":
            case "rankingWeekly":
                // A logged-in player fifth among ten or a hundred, second (on the silver medal's row)
                // among ten, or outside the hundred (this week's), their names as long as names get.
                Click(game, "leaderboardButton");
                var server = ui.Owner.GetComponent<GameServerComm>()!;
                string name = screen is "rankingPlace" or "rankingWeekly" ? "a_name_with_24_letters__" : "a_rather_long_name";
                server.ManageLoginData(new GameServerComm.UserInfo(name, "password", 123456, 99999));
                game.Step(2);
                int n = screen is "ranking100" or "rankingPlace" or "rankingWeekly" ? 100 : 10, me = screen == "rankingSecond" ? 2 : 5;
                var users = Enumerable.Range(1, n).Select(i => new GameServerComm.UserInfo(i == me ? "a_rather_long_name" : $"player_number_{i:000}", null, 1_000_000 - i, 99_999 - i)).ToArray();
                var list = Element(game, "leaderboardList");
                list.GetComponent<Leaderboard>()!.SetUpLeaderboard(users);
                if (screen == "rankingPlace") list.GetComponent<InitUserInfo>()!.InitOutsideList(new RankingPlace(12_345, 50_210));
                // The list asked of no server failed: its message would cover the tabs.
                Element(game, "connectionErrorUI").SetActive(false);
                if (screen == "rankingWeekly")
                {
                    list.GetComponent<Leaderboard>()!.WeeklyLeaderboardReady(users.Select((u, i) => new GameServerComm.UserInfo($"this_week_{i + 1:000}", null, 5000 - i, u.drops)).ToArray());
                    // Picked without the mouse, so the focus ring starts where a fresh panel's does.
                    ButtonOf(game, "weeklyTab").OnClick.Invoke();
                    list.GetComponent<InitUserInfo>()!.InitOutsideList(new RankingPlace(1234, 50_210));
                }
                game.Step();
                return [Element(game, "leaderboardPanel")];
            default:
                Element(game, screen).SetActive(true);
                return [Element(game, screen)];
        }
    }

    /// <summary>
    /// Shows a house advert <paramref name="seconds"/> in, after <paramref name="skip"/> rewarded
    /// showings closed at once, so each scenario gets its own announcement. A super one is asked
    /// for by its button's action, so it says what it pays.
    /// </summary>
    private static SceneObject[] ShowAdvert(GameHost game, string placement, int skip, double seconds, bool super = false)
    {
        var adverts = game.HouseAdverts;
        for (int i = 0; i <= skip; i++)
        {
            game.StepSeconds(1.1);
            if (i == skip) break;
            adverts.Show("Rewarded_Android");
            adverts.Close();
        }
        if (super) game.Controller.GetComponent<Ads>()!.GetSuperReward();
        else adverts.Show(placement);
        game.StepSeconds(seconds);
        return [game.Scene.Find("advertCanvas")!];
    }
}
