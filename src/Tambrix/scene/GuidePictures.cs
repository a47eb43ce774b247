using System.Numerics;
using Tambrix.Engine;

namespace Tambrix.SceneData;

/// <summary>
/// The tutorial pages' little films, drawn by the game in its own shapes and colours: each loops
/// a few seconds of play. Coordinates here are in units of the picture's height, x from its
/// centre, y from its bottom, so the pictures keep their proportions in any frame.
/// </summary>
internal static class GuidePictures
{
    private const float Radius = 0.16f;
    private const float Outline = 0.018f;
    private const float Dot = 0.03f;
    private const float Orbit = 2.6f; // radians per second, about the game's own speed

    private static readonly Color Ring = Palette.NormalCircles;
    private static readonly Color Current = Palette.ActiveCircles()[0];
    private static readonly Color Player = Palette.Players()[0];

    // The films play on light and dark pages alike, so they keep to the mid-tone colours that
    // read on both (the theme's ink and paper would vanish on one of them).
    private static readonly Color Mark = Palette.NormalCircles;
    private static readonly string[] Countdown = ["3", "2", "1"];
    private static readonly string[] Balances = ["150", "153", "156", "159"];
    private static readonly string[] Prices = ["30", "60", "120"];

    /// <summary>The dot circles a ring, a tap sends it off along its way, and it lands on the next ring.</summary>
    public static VideoClip TapToFly() => new("guide-tap", 3.4, (t, p) =>
    {
        var a = new Vector2(-0.12f, 0.26f);
        var b = new Vector2(a.X + Radius, 0.74f);
        const float release = 1.6f;
        float flight = (b.Y - Radius - a.Y) / 0.9f; // seconds from the release to the next ring
        float landed = release + flight;
        RingAt(p, a, t < release ? Current : Ring);
        RingAt(p, b, t >= landed ? Current : Ring);
        Vector2 dot;
        if (t < release) dot = a + Radius * Direction(Orbit * (t - release)); // reaches angle 0 at the release
        else if (t < landed) dot = new Vector2(a.X + Radius, a.Y + 0.9f * (t - release));
        else dot = b + Radius * Direction(-MathF.PI / 2f + Orbit * (t - landed));
        DotAt(p, dot, t, release);
        Tap(p, new Vector2(0.42f, 0.16f), t, release);
    });

    /// <summary>A ring fills as its seconds run out, warning colour at the end.</summary>
    public static VideoClip Countdowns() => new("guide-countdown", 3.6, (t, p) =>
    {
        var c = new Vector2(0f, 0.5f);
        float share = Math.Clamp(t / 3f, 0f, 1f);
        var fill = share > 0.6f ? Palette.Accent : Current;
        p.Disc(At(p, c), Radius * share, fill.WithAlpha(0.35f));
        RingAt(p, c, share > 0.6f ? Palette.Accent : Current);
        if (t < 3f) p.Text(Countdown[Math.Min(2, (int)t)], At(p, c), 0.12f, Current);
        else p.Text("0", At(p, c), 0.12f, Palette.Accent);
        DotAt(p, c + Radius * Direction(Orbit * t), t, -1f);
    });

    /// <summary>A bar slides between two rings; the dot waits until the way is clear.</summary>
    public static VideoClip Obstacles() => new("guide-obstacles", 3.4, (t, p) =>
    {
        var a = new Vector2(-0.12f, 0.2f);
        var b = new Vector2(a.X + Radius, 0.8f);
        const float release = 1.9f;
        float flight = (b.Y - Radius - a.Y) / 0.9f;
        float landed = release + flight;
        float path = a.X + Radius;
        // The bar is furthest from the dot's path as the dot crosses its height.
        float cross = release + (0.5f - a.Y) / 0.9f;
        float barX = path + 0.42f * MathF.Sin(MathF.Tau * (t - cross) / 3.4f + MathF.PI / 2f);
        p.Rectangle(At(p, new Vector2(barX, 0.5f)), new Vector2(0.26f, 0.035f), Mark);
        RingAt(p, a, t < release ? Current : Ring);
        RingAt(p, b, t >= landed ? Current : Ring);
        Vector2 dot;
        if (t < release) dot = a + Radius * Direction(Orbit * (t - release));
        else if (t < landed) dot = new Vector2(path, a.Y + 0.9f * (t - release));
        else dot = b + Radius * Direction(-MathF.PI / 2f + Orbit * (t - landed));
        DotAt(p, dot, t, release);
    });

    /// <summary>Each landing pays drops; a continue costs drops, twice as many each time.</summary>
    public static VideoClip Drops() => new("guide-drops", 4.0, (t, p) =>
    {
        int landing = Math.Min(3, (int)(t / 0.8f));
        var counter = new Vector2(-0.06f, 0.74f);
        p.Disc(At(p, counter + new Vector2(-0.22f, 0f)), 0.055f, Palette.Drops);
        p.Text(Balances[landing], At(p, counter + new Vector2(0.02f, 0f)), 0.15f, Palette.Drops);
        float since = t - landing * 0.8f;
        if (landing > 0 && since < 0.6f)
            p.Text("+3", At(p, counter + new Vector2(0.3f, 0.03f + since * 0.12f)), 0.1f, Palette.Drops.WithAlpha(1f - since / 0.6f));

        int step = Math.Min(2, (int)(t / 1.35f));
        var pill = new Vector2(0f, 0.3f);
        p.Rectangle(At(p, pill), new Vector2(0.86f, 0.2f), Palette.Drops);
        p.Text("Continue", At(p, pill + new Vector2(-0.12f, 0f)), 0.09f, Palette.Background);
        p.Text(Prices[step], At(p, pill + new Vector2(0.27f, 0f)), 0.1f, Palette.Background);
    });

    private static void RingAt(IVideoPainter p, Vector2 centre, Color color) => p.Ring(At(p, centre), Radius, Outline, color);

    /// <summary>The dot with a short fading trail while it flies.</summary>
    private static void DotAt(IVideoPainter p, Vector2 dot, float t, float release)
    {
        if (release >= 0f && t >= release && t < release + 0.35f)
            for (int i = 1; i <= 3; i++)
                p.Disc(At(p, dot - new Vector2(0f, 0.03f * i)), Dot * (1f - 0.2f * i), Player.WithAlpha(0.5f - 0.12f * i));
        p.Disc(At(p, dot), Dot, Player);
    }

    /// <summary>A ripple where the click lands, just before the dot leaves.</summary>
    private static void Tap(IVideoPainter p, Vector2 at, float t, float release)
    {
        float since = t - (release - 0.1f);
        if (since < 0f || since > 0.5f) return;
        p.Ring(At(p, at), 0.02f + since * 0.12f, 0.01f, Mark.WithAlpha(1f - since / 0.5f));
        p.Disc(At(p, at), 0.018f, Mark);
    }

    private static Vector2 Direction(float angle) => new(MathF.Cos(angle), MathF.Sin(angle));

    /// <summary>From height units about the picture's centre line to the painter's 0 … 1 square.</summary>
    private static Vector2 At(IVideoPainter p, Vector2 v) => new(0.5f + v.X / p.Aspect, v.Y);
}
