using System.Numerics;
using Tambrix.Engine;
using Tambrix.Platform.Settings;
using Tambrix.UI;
using static Tambrix.SceneData.UiKit;

namespace Tambrix.SceneData;

/// <summary>
/// What a new player is shown once: the tap hint at the start of a run, the four tutorial pages
/// over the lost screen, the news pages at scene load, and the unread-news badge on the home
/// screen. The same pages can be read again from the home screen's "Help" and "News" panels.
/// </summary>
internal static class Guides
{
    /// <param name="ShowsDarkTheme">The page switches to the dark theme while it is up, as a preview.</param>
    private sealed record Page(string Title, string Text, Func<VideoClip>? Picture, bool ShowsDarkTheme = false);

    private static readonly Page[] Tutorial =
    [
        new("Tap to fly",
            "Your dot circles the ring. Click, tap or press space and it flies off straight ahead, the way it was going. Land on the next ring.",
            GuidePictures.TapToFly),
        new("Don't stay too long",
            "Every ring counts down from 3. Leave before it runs out: the sooner you go, the more drops the ring pays.",
            GuidePictures.Countdowns),
        new("Mind the obstacles",
            "As your score climbs, bars slide and arms spin around the rings. Touch one and the run is over, so time your tap.",
            GuidePictures.Obstacles),
        new("Drops",
            "Rings pay drops. Spend them to continue a lost run; the price doubles each time. Reach the streak score several runs in a row for a bonus.",
            GuidePictures.Drops),
    ];

    /// <summary>The Help panel's last page: playing without the mouse.</summary>
    private static readonly Page Controls = new("Keys and gamepad",
        "Space, or any face or shoulder button, taps. Tab or the arrows (d-pad, left stick) move between buttons; Enter, space or A presses. Esc or B goes back, Esc or Start pauses, M mutes.",
        null);

    private static readonly Page[] News =
    [
        new("Welcome to Tambrix",
            "One ring, one tap, and up you go. Come back every day to spin the gift wheel, and log in to see where you rank among every player.",
            GuidePictures.TapToFly),
        new("New: the dark theme",
            "This is it: easy on the eyes at night. It goes back to light when you close this page; switch it on for good in Settings.",
            GuidePictures.Countdowns, ShowsDarkTheme: true),
    ];

    /// <summary>The one-time guides, for the tutorial manager on the scene controller.</summary>
    public static void Build(SceneObject canvas, TutorialManager manager)
    {
        var main = Fill(canvas, "mainTutorial");

        var tap = Fill(main, "tapTutorial");
        // A ripple in the middle of the starting ring, where the play button was, and the words below it.
        var onRing = Box(tap, "onRing", Centre, HomeScreen.RingOnCanvas, Vector2.Zero);
        onRing.AddComponent(new WorldPlaced { at = HomeScreen.RingOnCanvas, resize = true });
        var pulse = Box(onRing, "pulse", Centre, Vector2.Zero, new Vector2(150f));
        Painted(pulse.AddComponent(new Image { Shape = ImageShape.Ring, OutlineWidth = 10f, RaycastTarget = false }), Ink.WithAlpha(0.6f));
        var beat = pulse.AddComponent(new Animator());
        beat.IdleClip = new AnimationClip("pulse", 1.2f) { Loop = true }
            .ScaleKeys("", new Keyframe<Vector3>(0f, new Vector3(0.6f)), new Keyframe<Vector3>(1.2f, new Vector3(1.4f)))
            .AlphaKeys("", new Keyframe<float>(0f, 0.7f), new Keyframe<float>(1.2f, 0f))
            // Calm: the ripple fades where it is, at its middle size, without spreading.
            .CalmVersion(new AnimationClip("pulse", 1.2f)
                .ScaleKeys("", (0f, Vector3.One))
                .AlphaKeys("", (0f, 0.7f), (1.2f, 0f)));
        var below = Box(tap, "below", Centre, HomeScreen.RingOnCanvas + new Vector2(0f, -290f), Vector2.Zero);
        below.AddComponent(new WorldPlaced { at = HomeScreen.RingOnCanvas + new Vector2(0f, -290f) });
        Label(below, "text", Centre, Vector2.Zero, new Vector2(1000f, 150f), "Click or press space to leave the ring", 48, Ink, bold: true);
        tap.SetActive(false);

        var tutorialPages = Fill(main, "tutorialPages");
        for (int i = 0; i < Tutorial.Length; i++)
        {
            var page = ModalPage(tutorialPages, $"tutorialForm{i + 1}", Tutorial[i], $"{i + 1} / {Tutorial.Length}", i == Tutorial.Length - 1 ? "Let's go" : "Got it", manager.GotIt);
            manager.tutorialForms.Add(page);
        }

        var newsPages = Fill(main, "newsPages");
        for (int i = 0; i < News.Length; i++)
        {
            var page = ModalPage(newsPages, $"news{i + 1}", News[i], News.Length > 1 ? $"{i + 1} / {News.Length}" : "", "Got it", manager.GotItNews, manager.CloseNews);
            if (News[i].ShowsDarkTheme)
            {
                var preview = page.AddComponent(new NewsDarkThemeShow());
                page.FindChild("gotIt")!.GetComponent<Button>()!.OnClick.AddListener(preview.Close);
                page.FindChild("close")!.GetComponent<Button>()!.OnClick.AddListener(preview.Close);
            }
            manager.news.Add(page);
        }

        main.SetActive(false);
        manager.mainTutorial = main;
        manager.tapTutorial = tap;
    }

    /// <summary>The tutorial pages to leaf through, in the home screen's "Help" panel.</summary>
    public static void BuildHelp(SceneObject content) => Pager(content, [.. Tutorial, Controls]);

    /// <summary>The current news to leaf through, in the home screen's "News" panel.</summary>
    public static void BuildNews(SceneObject content) => Pager(content, News);

    /// <summary>A dot on the news button until it is first pressed; a new news version brings a new badge.</summary>
    public static void Badge(Button newsButton, int newsVersion, ISettingsStore settings)
    {
        var dot = Box(newsButton.Owner, $"newsBadge{newsVersion}", TopRight, new Vector2(4f, 2f), new Vector2(30f));
        Painted(dot.AddComponent(new Image { Shape = ImageShape.Disc, RaycastTarget = false }), Warning);
        var badge = dot.AddComponent(new NotificationUntilClick { settings = settings });
        newsButton.OnClick.AddListener(badge.Click);
    }

    /// <summary>
    /// A page that dims what is behind it; hidden until its sequence shows it. Enter acknowledges
    /// it; Esc does too, unless the sequence can be closed (<paramref name="close"/>): then a close
    /// control sits in the card's corner and Esc presses that.
    /// </summary>
    private static SceneObject ModalPage(SceneObject parent, string name, Page page, string count, string button, Action acknowledge, Action? close = null)
    {
        var card = Modal(parent, name, new Vector2(960f, 1320f));
        PageContent(card, page, new Vector2(0f, 120f));
        if (count.Length > 0) Label(card, "count", Bottom, new Vector2(0f, 250f), new Vector2(400f, 60f), count, 40, Ink.WithAlpha(0.7f));
        var ok = TextButton(card, "gotIt", Bottom, new Vector2(0f, 130f), new Vector2(480f, 150f), button, Ink, Paper);
        ok.OnClick.AddListener(acknowledge);
        ok.IsMainAction = true;
        ok.Owner.AddComponent(new KeyShortcut { keys = close is null ? ["enter", "escape"] : ["enter"] });
        if (close is not null)
        {
            // Just above the card's corner, clear of its title, in the card's own colours.
            var x = TextButton(card, "close", TopRight, new Vector2(-CornerButtonSize / 2f, CornerButtonSize / 2f + 30f), new Vector2(CornerButtonSize), "✕", Paper, Ink, 60);
            x.OnClick.AddListener(close);
            x.Owner.AddComponent(new KeyShortcut { keys = ["escape"] });
        }
        var veil = card.Parent!;
        veil.SetActive(false);
        return veil;
    }

    private static void Pager(SceneObject content, Page[] pages)
    {
        var flipper = content.AddComponent(new PageFlipper());
        foreach (var (page, i) in pages.Select((p, i) => (p, i)))
        {
            var holder = Box(content, $"page{i + 1}", Centre, new Vector2(0f, 80f), new Vector2(960f, 1200f));
            PageContent(holder, page, new Vector2(0f, 60f));
            flipper.pages.Add(holder);
        }
        flipper.previous = TextButton(content, "previous", Bottom, new Vector2(-250f, 90f), new Vector2(300f, 140f), "Back", Faint, Ink);
        flipper.next = TextButton(content, "next", Bottom, new Vector2(250f, 90f), new Vector2(300f, 140f), "Next", Ink, Paper);
        flipper.next.IsMainAction = true;
        flipper.previous.OnClick.AddListener(flipper.Previous);
        flipper.next.OnClick.AddListener(flipper.Next);
        flipper.previous.Owner.AddComponent(new KeyShortcut { keys = ["left"] });
        flipper.next.Owner.AddComponent(new KeyShortcut { keys = ["right"] });
        if (pages.Length < 2)
        {
            flipper.previous.Owner.SetActive(false);
            flipper.next.Owner.SetActive(false);
        }
    }

    /// <summary>Title, the little film (playing whenever the page shows) and the text, centred on <paramref name="offset"/>.</summary>
    private static void PageContent(SceneObject parent, Page page, Vector2 offset)
    {
        Label(parent, "title", Centre, offset + new Vector2(0f, 470f), new Vector2(860f, 120f), page.Title, 80, Ink, bold: true);
        if (page.Picture is { } picture)
        {
            var frame = Box(parent, "picture", Centre, offset + new Vector2(0f, 110f), new Vector2(820f, 520f));
            Painted(frame.AddComponent(new Image { Shape = ImageShape.RoundedRectangle, CornerRadius = 36f, RaycastTarget = false }), Faint);
            var screen = Fill(frame, "screen");
            screen.AddComponent(new RawImage { RaycastTarget = false });
            var player = screen.AddComponent(new VideoPlayer { Clip = picture(), Loop = true, Target = screen });
            screen.AddComponent(new ActionOnEnable { enableEvent = player.Play });
        }
        Label(parent, "text", Centre, offset + new Vector2(0f, -320f), new Vector2(840f, 300f), page.Text, BodyFont, Ink);
    }
}
