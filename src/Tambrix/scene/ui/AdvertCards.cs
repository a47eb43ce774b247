using System.Numerics;
using Tambrix.Engine;
using Tambrix.Rewards;
using Tambrix.UI;
using static Tambrix.SceneData.UiKit;

namespace Tambrix.SceneData;

/// <summary>
/// The house adverts' announcements, shown in turn: the daily gift, the dark theme, streaks and a
/// "take a breath" card. Each is a picture made of the interface's own shapes, a title and two
/// lines, in the middle of the advert screen. The dark-theme picture keeps the dark colours in
/// either theme: it shows what the theme looks like.
/// </summary>
internal static class AdvertCards
{
    private static readonly Vector2 ArtAt = new(0f, 400f);
    private const float ArtSize = 460f;

    public static List<SceneObject> Build(SceneObject screen, HouseAdverts adverts) =>
    [
        Gift(screen),
        DarkTheme(screen),
        Streak(screen),
        Breath(screen, adverts),
    ];

    private static SceneObject Gift(SceneObject screen)
    {
        var (card, art) = Card(screen, "giftCard", "Daily gift", "A gift waits on the home screen every day.\nThree days in a row bring a second one.");
        var colours = Palette.ActiveCircles();
        // The wheel's sectors: discs filled clockwise from the top, each one sector shorter and drawn over the last.
        var wheel = art;
        for (int i = 0; i < colours.Length; i++)
        {
            wheel = Box(wheel, "sector", Centre, Vector2.Zero, new Vector2(ArtSize));
            wheel.AddComponent(new Image { Shape = ImageShape.Disc, Fill = ImageFill.Radial, FillAmount = 1f - (float)i / colours.Length, Color = colours[i], RaycastTarget = false });
        }
        var hub = Box(wheel, "hub", Centre, Vector2.Zero, new Vector2(170f));
        Painted(hub.AddComponent(new Image { Shape = ImageShape.Disc, RaycastTarget = false }), Paper);
        Icon(hub, Vector2.Zero, 90f, Drops);
        return card;
    }

    private static SceneObject DarkTheme(SceneObject screen)
    {
        var (card, art) = Card(screen, "darkThemeCard", "Dark theme", "Easy on the eyes at night.\nTurn it on in Settings.");
        var night = Palette.BackgroundDark;
        var sky = Box(art, "sky", Centre, Vector2.Zero, new Vector2(ArtSize));
        sky.AddComponent(new Image { Shape = ImageShape.Disc, Color = night, RaycastTarget = false });
        // The shadow eats into the moon from the upper right: a crescent.
        var moon = Shape(sky, "moon", new Vector2(-30f, 20f), 220f, Palette.ForegroundDark);
        Shape(moon, "shadow", new Vector2(60f, 40f), 200f, night);
        Shape(sky, "star", new Vector2(120f, -90f), 26f, Palette.ForegroundDark);
        Shape(sky, "star", new Vector2(70f, -150f), 16f, Palette.ForegroundDark);
        Shape(sky, "star", new Vector2(150f, 40f), 18f, Palette.ForegroundDark);
        return card;
    }

    private static SceneObject Streak(SceneObject screen)
    {
        var (card, art) = Card(screen, "streakCard", "Streaks pay", "Score 10 or more in five runs in a row\nand collect 100 drops.");
        var colours = Palette.ActiveCircles();
        for (int i = 0; i < colours.Length; i++)
        {
            var ring = Box(art, "ring", Centre, new Vector2((i - 2) * 180f, 40f), new Vector2(150f));
            ring.AddComponent(new Image { Shape = ImageShape.Ring, OutlineWidth = 14f, Color = colours[i], RaycastTarget = false });
            Label(ring, "points", Centre, Vector2.Zero, new Vector2(120f, 80f), "10", 52, Ink, bold: true);
        }
        Label(art, "bonus", Centre, new Vector2(-30f, -130f), new Vector2(260f, 100f), "+100", 80, Drops, bold: true, Alignment.MiddleRight);
        Icon(art, new Vector2(140f, -130f), 60f, Drops);
        return card;
    }

    private static SceneObject Breath(SceneObject screen, HouseAdverts adverts)
    {
        var (card, art) = Card(screen, "breathCard", "Take a breath", "Rest your eyes for a moment.\nThe next run will wait for you.");
        var calm = Palette.ActiveCircles()[1];
        var outline = Box(art, "outline", Centre, Vector2.Zero, new Vector2(ArtSize));
        outline.AddComponent(new Image { Shape = ImageShape.Ring, OutlineWidth = 12f, Color = calm, RaycastTarget = false });
        var breath = Box(outline, "breath", Centre, Vector2.Zero, new Vector2(ArtSize - 40f));
        breath.AddComponent(new Image { Shape = ImageShape.Disc, Color = calm.WithAlpha(0.3f), RaycastTarget = false });
        var cue = Label(breath, "cue", Centre, Vector2.Zero, new Vector2(400f, 90f), "", 52, Ink, bold: true);
        breath.AddComponent(new BreathingRing { adverts = adverts, cue = cue, breatheIn = "Breathe in…", breatheOut = "Breathe out…" });
        return card;
    }

    /// <summary>A card, hidden at first, and the area its picture goes in.</summary>
    private static (SceneObject card, SceneObject art) Card(SceneObject screen, string name, string title, string body)
    {
        var card = Fill(screen, name);
        var art = Box(card, "art", Centre, ArtAt, new Vector2(ArtSize));
        Label(card, "title", Centre, new Vector2(0f, 70f), new Vector2(1000f, 140f), title, TitleFont, Ink, bold: true);
        // Room for the two lines to wrap into four at the largest text size.
        Label(card, "text", Centre, new Vector2(0f, -160f), new Vector2(980f, 280f), body, BodyFont, Ink.WithAlpha(0.8f));
        card.SetActive(false);
        return (card, art);
    }

    private static SceneObject Shape(SceneObject parent, string name, Vector2 position, float size, Color color)
    {
        var disc = Box(parent, name, Centre, position, new Vector2(size));
        disc.AddComponent(new Image { Shape = ImageShape.Disc, Color = color, RaycastTarget = false });
        return disc;
    }
}
