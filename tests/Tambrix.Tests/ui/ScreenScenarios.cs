using Tambrix.Engine;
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
        "settingsPanel", "leaderboardPanel", "leaderboard", "loginPanel", "giftWheelPanel", "tutorialPanel", "newsPanel",
        "tapHint", "tutorial1", "tutorial2", "tutorial3", "tutorial4", "news1",
    ];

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
                Click(game, "playButton");
                game.GameStatus.Lost("test_death");
                ui.Lost(9999, 12, 99999, 3840, 0, 5, 10, 100, true);
                game.StepSeconds(1.5);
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
            case "news1":
                game.Settings.SetInt("NewsTutorial", 0);
                game.Scene.LoadScene(0);
                game.Step(2);
                return [Element(game, "mainTutorial")];
            default:
                Element(game, screen).SetActive(true);
                return [Element(game, screen)];
        }
    }
}
