using Tambrix.Engine;
using Tambrix.Playfield;
using Tambrix.Rewards;
using Tambrix.Run;
using Tambrix.UI;
using static Tambrix.SceneData.UiKit;

namespace Tambrix.SceneData;

/// <summary>
/// The interface on one 1080 × 1920 canvas, in drawing order: the balance in the top bar, the
/// home screen, the run's controls and panels, the lost screen, the panels opened from home, the
/// one-time guides, the messages that show over everything, and at program start the intro. A square window only widens the canvas, so every
/// screen is laid out to fit 1080 units across, centred, with the top-bar controls in the corners.
/// </summary>
public static class Screens
{
    /// <summary>
    /// The smallest window the interface is laid out for: everything fits, and its smallest text
    /// (36 canvas units) is still 12 pixels high. The program keeps the window at least this big.
    /// </summary>
    public const int SmallestWindowWidth = 360, SmallestWindowHeight = 640;

    /// <summary>Builds the canvas, fills the controller's references and binds the buttons to <paramref name="gameStatus"/>.</summary>
    public static void Build(Scene scene, TambrixGame game, UIEventsController ui, GameStatus gameStatus, bool intro)
    {
        var canvas = scene.CreateObject("Canvas");
        canvas.AddComponent(new Canvas());

        var hud = Fill(canvas, "hud");
        // Its right edge as far in from the corner as the menu button's left edge is on the other side.
        var balance = DropsCounter(hud, "drops", TopRight, new(-(CornerInset.X - CornerButtonSize / 2f) - 160f, CornerInset.Y), alignRight: true);
        ui.dropsTexts.Add(balance);

        var home = HomeScreen.Build(canvas, ui, game.State);
        var pauseButton = RunScreens.Build(canvas, ui, gameStatus);
        var ads = ui.Owner.GetComponent<Ads>()!;
        LostScreen.Build(canvas, ui, gameStatus, ads, () => game.WatchRequested = game.LastLife);
        AdvertScreens.BuildBanner(canvas, game, ui, ads);
        Panels.Build(canvas, ui, home, game);
        var tutorial = ui.Owner.GetComponent<TutorialManager>()!;
        Guides.Build(canvas, tutorial);
        // The offer waits while the tutorial pages that follow a first loss are read.
        ui.saveMeCountdown.holdWhile = () => tutorial.ShowsLostPages;
        Guides.Badge(home.News, tutorial.newsVersion, game.Services.Settings);
        Messages.Build(canvas, ui);
        if (intro) Intro.Build(scene, canvas);
        AdvertScreens.BuildAdvert(scene, game, ads);

        // The top bar keeps inside the safe area; the pause button takes the settings button's place.
        home.Settings.Owner.AddComponent(new YToSafeScreen { relatedRects = [pauseButton.RectTransform] });
        balance.Owner.Parent!.AddComponent(new YToSafeScreen());

        gameStatus.playButton = home.Play;
        gameStatus.startingCircle.GetComponent<CircleRenderer>()!.startButton = home.Play.Owner.GetComponent<Image>();
        home.Play.OnClick.AddListener(gameStatus.StartPlaying);
        home.Play.OnClick.AddListener(() => pauseButton.Owner.SetActive(true));
    }
}
