using System.Numerics;
using Tambrix.Engine;
using Tambrix.UI;
using static Tambrix.SceneData.UiKit;

namespace Tambrix.SceneData;

/// <summary>
/// The home screen: the settings button in the top bar, the title, the record, the logged-in
/// line, the buttons of the leaderboard, the gift, the news and the tutorial, and the play
/// button inside the starting ring with a hint above it (below it is the banner's room).
/// </summary>
internal static class HomeScreen
{
    private const float CanvasUnitsPerWorldUnit = Canvas.ReferenceHeight / (2f * Design.CameraHalfHeight);

    /// <summary>Where the starting ring shows on the canvas, from its centre: the camera starts one ring spacing above it.</summary>
    public static readonly Vector2 RingOnCanvas = new Vector2(Design.StartCirclePosition.X, Design.StartCirclePosition.Y) * CanvasUnitsPerWorldUnit;

    public sealed record Buttons(Button Play, Button Settings, Button Leaderboard, Button Gift, Button News, Button Tutorial);

    public static Buttons Build(SceneObject canvas, UIEventsController ui, ProgramState state)
    {
        var home = Fill(canvas, "homeUI");

        var settings = TextButton(home, "settingsButton", TopLeft, CornerInset, new Vector2(CornerButtonSize), "≡", FaintSurface, Ink, 72);

        var title = Label(home, "title", Top, new Vector2(0f, -420f), new Vector2(1000f, 220f), "TAMBRIX", 160, Ink, bold: true);
        // The title drops in once, at the first start of the program, not at every return home,
        // and its animation stops when it is done.
        var titleIn = title.Owner.AddComponent(new Animator { Enabled = false });
        var done = title.Owner.AddComponent(new AnimatorDeactivator());
        titleIn.IdleClip = new AnimationClip("titleIn", 0.6f) { HoldLastFrame = true }
            .ScaleKeys("", new Keyframe<Vector3>(0f, new Vector3(0.7f)), new Keyframe<Vector3>(0.45f, new Vector3(1.06f)), new Keyframe<Vector3>(0.6f, Vector3.One))
            .AlphaKeys("", new Keyframe<float>(0f, 0f), new Keyframe<float>(0.3f, 1f))
            .CalmVersion(new AnimationClip("titleIn", 0.6f)
                .ScaleKeys("", (0f, Vector3.One))
                .AlphaKeys("", (0f, 0f), (0.45f, 1f)))
            .OnEnd(done.Deactivate);
        title.Owner.AddComponent(new ActivateOnFirstStart { state = state });

        ui.recordTexts.Add(Label(home, "record", Top, new Vector2(0f, -590f), new Vector2(1000f, 90f), "", 56, Ink));
        var loginAs = Label(home, "loginAs", Top, new Vector2(0f, -680f), new Vector2(1000f, 70f), "", 42, Ink.WithAlpha(0.75f));
        loginAs.Owner.SetActive(false);
        ui.loginAsText = loginAs;

        var row = Box(home, "menu", Top, new Vector2(0f, -1010f), new Vector2(1040f, 130f));
        // The buttons close ranks when the gift button goes.
        row.AddComponent(new HorizontalLayout { Spacing = 30f });
        var leaderboard = TextButton(row, "leaderboardButton", Centre, new Vector2(-390f, 0f), new Vector2(230f, 120f), "Ranking", FaintSurface, Ink, 46);
        var gift = TextButton(row, "giftButton", Centre, new Vector2(-130f, 0f), new Vector2(230f, 120f), "Gift", Drops, Paper, 46);
        var news = TextButton(row, "newsButton", Centre, new Vector2(130f, 0f), new Vector2(230f, 120f), "News", FaintSurface, Ink, 46);
        var tutorial = TextButton(row, "tutorialButton", Centre, new Vector2(390f, 0f), new Vector2(230f, 120f), "Help", FaintSurface, Ink, 46);

        // The starting ring paints the button in the current ring's colour; the label is the
        // background colour, like the score inside a ring.
        var onRing = Box(home, "onRing", Centre, RingOnCanvas, Vector2.Zero);
        onRing.AddComponent(new WorldPlaced { at = RingOnCanvas, resize = true });
        var play = PlainButton(onRing, "playButton", Centre, Vector2.Zero, new Vector2(270f), ImageShape.Disc, Paint.Fixed(Palette.NormalCircles));
        Label(play.Owner, "label", Centre, Vector2.Zero, new Vector2(240f, 100f), "PLAY", 64, Paper, bold: true);
        // As the hint below says: space (or Enter) starts, unless a panel is open over the screen.
        play.Owner.AddComponent(new KeyShortcut { keys = ["space", "enter"] });
        play.IsMainAction = true;

        // One of two hints, drawn afresh at every scene load.
        var hintAt = RingOnCanvas + new Vector2(0f, 300f);
        var hints = Box(home, "hints", Centre, hintAt, Vector2.Zero);
        hints.AddComponent(new WorldPlaced { at = hintAt });
        // Two lines tall: a hint wraps at the larger text sizes.
        var tapHint = Label(hints, "tapHint", Centre, Vector2.Zero, new Vector2(1000f, 150f), "Click or press space to leave the ring", 44, Ink.WithAlpha(0.75f)).Owner;
        var timeHint = Label(hints, "timeHint", Centre, Vector2.Zero, new Vector2(1000f, 150f), "Reach the next ring before its time runs out", 44, Ink.WithAlpha(0.75f)).Owner;
        hints.AddComponent(new UIRandomActivation { activate = tapHint, deactivate = timeHint });

        ui.homeUI = home;
        return new Buttons(play, settings, leaderboard, gift, news, tutorial);
    }
}
