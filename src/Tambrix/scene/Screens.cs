using System.Numerics;
using Tambrix.Engine;
using Tambrix.Run;
using Tambrix.UI;

namespace Tambrix.SceneData;

/// <summary>
/// The screens: home (title, record, the play button in the starting ring), the run (pause
/// button, new-record mark, resume countdown, pause panel) and the lost screen (score, record,
/// streak, drops, save-me, home and play again), plus the drops counter that is always shown.
/// Laid out on the 1080 × 1920 canvas; the play button follows the starting ring's place in
/// the world, which maps to the canvas at the same scale whatever the window's size.
/// </summary>
public static class Screens
{
    private const float CanvasUnitsPerWorldUnit = Canvas.ReferenceHeight / (2f * Design.CameraHalfHeight);

    private static readonly Color Ink = Palette.Foreground;
    private static readonly Color Paper = Palette.Background;

    /// <summary>Builds the canvas, fills the controller's references and binds the buttons to <paramref name="gameStatus"/>.</summary>
    public static void Build(Scene scene, UIEventsController ui, GameStatus gameStatus)
    {
        var canvas = scene.CreateObject("Canvas");
        canvas.AddComponent(new Canvas());

        var hud = Group(canvas, "hud", Vector2.Zero, Vector2.One, Vector2.Zero);
        var hudDrops = DropsCounter(hud, new Vector2(1f, 1f), new Vector2(-200f, -80f));
        ui.dropsTexts.Add(hudDrops);

        // Home.
        var home = Group(canvas, "homeUI", Vector2.Zero, Vector2.One, Vector2.Zero);
        Label(home, "title", new Vector2(0.5f, 1f), new Vector2(0f, -360f), new Vector2(1000f, 220f), "TAMBRIX", 150, Ink, bold: true);
        ui.recordTexts.Add(Label(home, "record", new Vector2(0.5f, 1f), new Vector2(0f, -530f), new Vector2(1000f, 90f), "", 56, Ink));
        var ringOnCanvas = new Vector2(Design.StartCirclePosition.X, Design.StartCirclePosition.Y) * CanvasUnitsPerWorldUnit;
        var play = PlainButton(home, "playButton", new Vector2(0.5f), ringOnCanvas, new Vector2(270f), ImageShape.Disc, Ink);
        Label(play.Owner, "label", new Vector2(0.5f), Vector2.Zero, new Vector2(260f, 100f), "PLAY", 64, Paper, bold: true);
        Label(home, "hint", new Vector2(0.5f), ringOnCanvas + new Vector2(0f, -300f), new Vector2(1000f, 80f), "Click or press space to leave the ring", 44, Ink.WithAlpha(0.6f));

        // During a run.
        var pauseButton = PlainButton(canvas, "pauseButton", new Vector2(0f, 1f), new Vector2(100f, -90f), new Vector2(120f), ImageShape.RoundedRectangle, Ink);
        Label(pauseButton.Owner, "label", new Vector2(0.5f), Vector2.Zero, new Vector2(120f), "II", 60, Paper, bold: true);
        pauseButton.Owner.SetActive(false);

        var newRecordInGame = Label(canvas, "newRecordInGame", new Vector2(0.5f, 1f), new Vector2(0f, -240f), new Vector2(900f, 100f), "New record!", 64, Palette.Accent, bold: true).Owner;
        // The mark shows for two seconds each time it is switched on.
        newRecordInGame.AddComponent(new AnimationPlayer
        {
            Clip = new AnimationClip("show", 2f).ActiveKeys("", new Keyframe<bool>(0f, true), new Keyframe<bool>(2f, false)),
            PlayOnEnable = true,
        });
        newRecordInGame.SetActive(false);

        var countdown = Group(canvas, "countDown", Vector2.Zero, Vector2.One, Vector2.Zero);
        var countDownText = Label(countdown, "digit", new Vector2(0.5f), new Vector2(0f, 150f), new Vector2(600f, 400f), "3", 320, Ink, bold: true);
        countdown.SetActive(false);

        var pausePanel = Overlay(canvas, "pausePanel");
        Label(pausePanel, "title", new Vector2(0.5f), new Vector2(0f, 320f), new Vector2(900f, 160f), "Paused", 110, Ink, bold: true);
        var resume = TextButton(pausePanel, "resume", new Vector2(0f, 60f), new Vector2(560f, 150f), "Resume", Ink, Paper);
        var pauseHome = TextButton(pausePanel, "home", new Vector2(0f, -130f), new Vector2(560f, 150f), "Home", Ink.WithAlpha(0.12f), Ink);
        pausePanel.SetActive(false);

        // Lost.
        var lost = Overlay(canvas, "gameOverUI");
        Label(lost, "scoreLabel", new Vector2(0.5f), new Vector2(0f, 580f), new Vector2(900f, 80f), "Score", 56, Ink.WithAlpha(0.7f));
        var score = Label(lost, "score", new Vector2(0.5f), new Vector2(0f, 430f), new Vector2(900f, 230f), "0", 200, Ink, bold: true);
        var newRecord = Label(lost, "newRecord", new Vector2(0.5f), new Vector2(0f, 280f), new Vector2(900f, 90f), "New record!", 64, Palette.Accent, bold: true).Owner;
        newRecord.SetActive(false);
        ui.recordTexts.Add(Label(lost, "record", new Vector2(0.5f), new Vector2(0f, 190f), new Vector2(900f, 80f), "", 52, Ink));
        var streak = Label(lost, "streak", new Vector2(0.5f), new Vector2(0f, 90f), new Vector2(900f, 80f), "", 48, Ink.WithAlpha(0.8f));
        var streakReward = Label(lost, "streakReward", new Vector2(0.5f), new Vector2(0f, 15f), new Vector2(900f, 80f), "", 56, Palette.Drops, bold: true);
        streakReward.Owner.SetActive(false);
        var lostDrops = DropsCounter(lost, new Vector2(0.5f), new Vector2(0f, -110f));
        ui.dropsTexts.Add(lostDrops);
        var warning = lostDrops.Owner.AddComponent(new Animator());
        warning.AddTrigger("warning", new AnimationClip("warning", 0.45f)
            .PositionKeys("", new Keyframe<Vector3>(0f, Vector3.Zero), new Keyframe<Vector3>(0.08f, new Vector3(-18f, 0f, 0f)),
                new Keyframe<Vector3>(0.16f, new Vector3(18f, 0f, 0f)), new Keyframe<Vector3>(0.24f, new Vector3(-12f, 0f, 0f)),
                new Keyframe<Vector3>(0.32f, new Vector3(8f, 0f, 0f)), new Keyframe<Vector3>(0.4f, Vector3.Zero))
            .ColorKeys("", new Keyframe<Color>(0f, Palette.Accent), new Keyframe<Color>(0.45f, Ink)));

        var saveMe = TextButton(lost, "saveMe", new Vector2(0f, -300f), new Vector2(640f, 150f), "Continue", Palette.Drops, Paper, labelOffset: -90f);
        var saveCost = Label(saveMe.Owner, "price", new Vector2(0.5f), new Vector2(150f, 0f), new Vector2(150f, 100f), "30", 56, Paper, bold: true, Alignment.MiddleRight);
        Icon(saveMe.Owner, new Vector2(255f, 0f), Paper);
        var lostHome = TextButton(lost, "home", new Vector2(-170f, -520f), new Vector2(300f, 140f), "Home", Ink.WithAlpha(0.12f), Ink);
        var again = TextButton(lost, "playAgain", new Vector2(170f, -520f), new Vector2(300f, 140f), "Play again", Ink, Paper);
        lost.SetActive(false);

        ui.homeUI = home;
        ui.gameOverUI = lost;
        ui.pauseButton = pauseButton.Owner;
        ui.countDownText = countDownText;
        ui.newRecordInGame = newRecordInGame;
        ui.newRecordNotification = newRecord;
        ui.gameOverScoreText = score;
        ui.saveCost = saveCost;
        ui.streakText = streak;
        ui.streakReward = streakReward;
        gameStatus.playButton = play;
        gameStatus.gameOverDrops = warning;
        gameStatus.startingCircle.GetComponent<Playfield.CircleRenderer>()!.startButton = play.Owner.GetComponent<Image>();

        play.OnClick.AddListener(gameStatus.StartPlaying);
        play.OnClick.AddListener(() => pauseButton.Owner.SetActive(true));
        pauseButton.OnClick.AddListener(gameStatus.Pause);
        pauseButton.OnClick.AddListener(() =>
        {
            pausePanel.SetActive(true);
            pauseButton.Owner.SetActive(false);
        });
        resume.OnClick.AddListener(() => pausePanel.SetActive(false));
        resume.OnClick.AddListener(gameStatus.Resume);
        pauseHome.OnClick.AddListener(() => gameStatus.BackHome(false));
        saveMe.OnClick.AddListener(gameStatus.SaveMe);
        lostHome.OnClick.AddListener(() => gameStatus.BackHome(false));
        again.OnClick.AddListener(() => gameStatus.BackHome(true));
    }

    private static SceneObject Group(SceneObject parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 sizeDelta)
    {
        var group = parent.CreateChild(name);
        group.AddComponent(new RectTransform { AnchorMin = anchorMin, AnchorMax = anchorMax, SizeDelta = sizeDelta });
        return group;
    }

    /// <summary>A full-screen panel that takes every press, so nothing behind it is hit.</summary>
    private static SceneObject Overlay(SceneObject parent, string name)
    {
        var panel = Group(parent, name, Vector2.Zero, Vector2.One, Vector2.Zero);
        panel.AddComponent(new Image { Color = Paper.WithAlpha(0.94f) });
        return panel;
    }

    private static Text Label(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, string content, int fontSize, Color color,
        bool bold = false, Alignment alignment = Alignment.MiddleCenter)
    {
        var obj = parent.CreateChild(name);
        obj.AddComponent(new RectTransform { AnchorMin = anchor, AnchorMax = anchor, AnchoredPosition = position, SizeDelta = size });
        return obj.AddComponent(new Text { Content = content, FontSize = fontSize, Color = color, Bold = bold, Alignment = alignment, BestFit = true });
    }

    private static Button PlainButton(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, ImageShape shape, Color color)
    {
        var obj = parent.CreateChild(name);
        obj.AddComponent(new RectTransform { AnchorMin = anchor, AnchorMax = anchor, AnchoredPosition = position, SizeDelta = size });
        obj.AddComponent(new Image { Shape = shape, Color = color, CornerRadius = 36f });
        return obj.AddComponent(new Button());
    }

    private static Button TextButton(SceneObject parent, string name, Vector2 position, Vector2 size, string label, Color fill, Color ink, float labelOffset = 0f)
    {
        var button = PlainButton(parent, name, new Vector2(0.5f), position, size, ImageShape.RoundedRectangle, fill);
        Label(button.Owner, "label", new Vector2(0.5f), new Vector2(labelOffset, 0f), new Vector2(size.X - 60f, size.Y - 30f), label, 56, ink, bold: true);
        return button;
    }

    /// <summary>A drop icon and the balance beside it; the text is returned.</summary>
    private static Text DropsCounter(SceneObject parent, Vector2 anchor, Vector2 position)
    {
        var row = parent.CreateChild("drops");
        row.AddComponent(new RectTransform { AnchorMin = anchor, AnchorMax = anchor, AnchoredPosition = position, SizeDelta = new Vector2(320f, 100f) });
        Icon(row, new Vector2(-120f, 0f), Palette.Drops);
        return Label(row, "count", new Vector2(0.5f), new Vector2(30f, 0f), new Vector2(240f, 90f), "", 60, Ink, bold: true, Alignment.MiddleLeft);
    }

    private static void Icon(SceneObject parent, Vector2 position, Color color)
    {
        var icon = parent.CreateChild("dropIcon");
        icon.AddComponent(new RectTransform { AnchorMin = new Vector2(0.5f), AnchorMax = new Vector2(0.5f), AnchoredPosition = position, SizeDelta = new Vector2(56f) });
        icon.AddComponent(new Image { Shape = ImageShape.Disc, Color = color, RaycastTarget = false });
    }
}
