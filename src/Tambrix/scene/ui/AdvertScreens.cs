using System.Numerics;
using Tambrix.Engine;
using Tambrix.Rewards;
using Tambrix.UI;
using static Tambrix.SceneData.UiKit;

namespace Tambrix.SceneData;

/// <summary>
/// The adverts' place on screen. The banner is asked for while the home screen or the lost screen
/// shows; its strip sits at the bottom centre, below the play button's ring, the home hint and the
/// lost screen's lowest buttons, and under the panels and messages. A house advert covers the
/// window on a canvas above every other: the advert mark and the countdown or close control in the
/// top bar, the announcement in the middle and, for a rewarded one, what it pays and its progress
/// bar below. A service that draws its own adverts gets the bindings only.
/// </summary>
internal static class AdvertScreens
{
    /// <summary>The game's name at the advertising service.</summary>
    public const string GameId = "tambrix-desktop";

    /// <summary>Above every other canvas.</summary>
    private const int AdvertCanvasOrder = 100;

    public static readonly Vector2 BannerSize = new(960f, 96f);

    /// <summary>Gap between the banner and the window's bottom edge.</summary>
    public const float BannerInset = 12f;

    private static readonly List<string> BannerLines =
    [
        "A new gift waits for you every day",
        "Easy on the eyes: the dark theme, in Settings",
        "Five good runs in a row pay 100 drops",
        "Lost a good run? Continue it with drops",
    ];

    /// <summary>Call after the home and lost screens and before the panels, so the strip is drawn between them.</summary>
    public static void BuildBanner(SceneObject canvas, TambrixGame game, UIEventsController ui, Ads ads)
    {
        ui.homeUI.AddComponent(new BannerWhileActive { ads = ads });
        ui.gameOverUI.AddComponent(new BannerWhileActive { ads = ads });
        if (game.Services.Adverts is not HouseAdverts house) return;

        var holder = Fill(canvas, "banner");
        var strip = Box(holder, "strip", Bottom, new Vector2(0f, BannerInset + BannerSize.Y / 2f), BannerSize);
        Painted(strip.AddComponent(new Image { Shape = ImageShape.RoundedRectangle, CornerRadius = 30f }), FaintSurface);
        var mark = Box(strip, "mark", Centre, new Vector2(-410f, 0f), new Vector2(96f, 56f));
        Painted(mark.AddComponent(new Image { Shape = ImageShape.RoundedRectangle, CornerRadius = 18f, RaycastTarget = false }), Ink.WithAlpha(0.7f));
        Label(mark, "text", Centre, Vector2.Zero, new Vector2(84f, 48f), "Ad", 36, Paper, bold: true);
        Icon(strip, new Vector2(-320f, 0f), 40f, Drops);
        var text = Label(strip, "text", Centre, new Vector2(75f, 0f), new Vector2(730f, 70f), "", 40, Ink, alignment: Alignment.MiddleLeft);
        strip.SetActive(false);
        holder.AddComponent(new AdvertBanner { adverts = house, text = text, lines = BannerLines });
    }

    public static void BuildAdvert(Scene scene, TambrixGame game, Ads ads)
    {
        if (game.Services.Adverts is not HouseAdverts house) return;
        var canvas = scene.CreateObject("advertCanvas");
        canvas.AddComponent(new Canvas { SortingOrder = AdvertCanvasOrder });
        var screen = Overlay(canvas, "advert");

        var mark = Box(screen, "mark", TopLeft, new Vector2(CornerInset.X + 60f, CornerInset.Y), new Vector2(240f, 84f));
        Painted(mark.AddComponent(new Image { Shape = ImageShape.RoundedRectangle, CornerRadius = 28f, RaycastTarget = false }), Faint);
        var badge = Label(mark, "text", Centre, Vector2.Zero, new Vector2(220f, 70f), "", 40, Ink, bold: true);

        // The interstitial's countdown ring goes round the seconds left, then round the close control.
        var corner = Box(screen, "corner", TopRight, new Vector2(-CornerInset.X, CornerInset.Y), new Vector2(CornerButtonSize + 20f));
        var countdownRing = Painted(corner.AddComponent(new Image { Shape = ImageShape.Ring, OutlineWidth = 10f, Fill = ImageFill.Radial, RaycastTarget = false }), Drops);
        var seconds = Label(corner, "seconds", Centre, Vector2.Zero, new Vector2(100f, 90f), "", 56, Ink, bold: true);
        var close = TextButton(corner, "close", Centre, Vector2.Zero, new Vector2(CornerButtonSize), "✕", Faint, Ink, 60);

        var cards = AdvertCards.Build(screen, house);

        var rewarded = Fill(screen, "rewarded");
        Label(rewarded, "caption", Centre, new Vector2(0f, -420f), new Vector2(900f, 70f), "Watch to the end for", BodyFont, Ink.WithAlpha(0.75f));
        var reward = Label(rewarded, "reward", Centre, new Vector2(-60f, -525f), new Vector2(360f, 130f), "", 110, Drops, bold: true, Alignment.MiddleRight);
        Icon(rewarded, new Vector2(172f, -525f), 76f, Drops);
        var track = Box(rewarded, "bar", Centre, new Vector2(0f, -665f), new Vector2(820f, 32f));
        Painted(track.AddComponent(new Image { Shape = ImageShape.RoundedRectangle, CornerRadius = 16f, RaycastTarget = false }), Faint);
        var fill = Painted(Fill(track, "fill").AddComponent(new Image { Shape = ImageShape.RoundedRectangle, CornerRadius = 16f, Fill = ImageFill.Horizontal, RaycastTarget = false }), Drops);
        var left = Label(rewarded, "secondsLeft", Centre, new Vector2(0f, -735f), new Vector2(900f, 60f), "", 40, Ink.WithAlpha(0.8f));
        Label(rewarded, "note", Centre, new Vector2(0f, -800f), new Vector2(900f, 60f), "Close it early and it pays nothing.", 40, Ink.WithAlpha(0.8f));

        Label(screen, "footer", Bottom, new Vector2(0f, 90f), new Vector2(900f, 60f), "News from Tambrix", 36, Ink.WithAlpha(0.8f));
        screen.SetActive(false);

        canvas.AddComponent(new AdvertScreen
        {
            adverts = house,
            ads = ads,
            screen = screen,
            badge = badge,
            badgeText = "Advert",
            testBadgeText = "Test advert",
            countdownRing = countdownRing,
            countdownText = seconds,
            closeButton = close,
            rewardedPart = rewarded,
            rewardText = reward,
            progressFill = fill,
            secondsLeftText = left,
            secondsLeftSuffix = " s left",
            cards = cards,
        });
    }
}
