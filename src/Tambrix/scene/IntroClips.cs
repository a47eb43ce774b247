using System.Numerics;
using Tambrix.Engine;

namespace Tambrix.SceneData;

/// <summary>
/// The intro's two films, drawn by the game: a flight through rings rushing past in the palette's
/// colours, and a burst of those colours from the middle. Only the stretches the intro plays
/// (10.5 s on of the first, 45 s on of the second) are ever seen, but each is a whole film.
/// </summary>
internal static class IntroClips
{
    private const int Rings = 9;
    private const int Sparks = 28;
    private static readonly Color[] Colors = Palette.ActiveCircles();
    private static readonly Color Night = Palette.BackgroundDark;
    private static readonly Color Player = Palette.Players()[0];

    /// <summary>Rings come at the viewer out of the distance, faster as the film goes on.</summary>
    public static VideoClip Flight() => new("intro-flight", 15.0, (t, p) =>
    {
        p.Clear(Night);
        float travel = t * 0.22f + t * t * 0.012f;
        for (int i = Rings - 1; i >= 0; i--)
        {
            // Depth 1 is far, 0 is at the viewer; every ring comes round again from the back.
            float depth = 1f - Fraction(travel + i / (float)Rings);
            if (depth < 0.04f) continue;
            float radius = 0.05f / depth;
            float fade = Math.Clamp((1f - depth) * 1.6f, 0f, 1f) * Math.Clamp(depth * 6f, 0f, 1f);
            var sway = new Vector2(MathF.Sin(t * 0.7f + i) * 0.03f / p.Aspect, MathF.Cos(t * 0.5f + i) * 0.02f);
            int colour = (int)(travel * Rings + Rings - i) % Colors.Length;
            p.Ring(new Vector2(0.5f, 0.5f) + sway, radius, 0.005f / depth, Colors[colour].WithAlpha(fade));
        }
        float angle = t * 3.2f;
        var dot = new Vector2(0.5f + MathF.Cos(angle) * 0.08f / p.Aspect, 0.5f + MathF.Sin(angle) * 0.08f);
        p.Disc(dot, 0.018f, Player);
    });

    /// <summary>Sparks of every ring colour fly out of the middle, a ring of light widening behind them.</summary>
    public static VideoClip Burst() => new("intro-burst", 52.0, (t, p) =>
    {
        p.Clear(Night);
        float since = Math.Max(0f, t - 45f);
        float wave = Fraction(since / 1.5f);
        p.Ring(new Vector2(0.5f), 0.05f + wave * 0.7f, 0.02f * (1f - wave), Palette.ForegroundDark.WithAlpha(0.6f * (1f - wave)));
        for (int i = 0; i < Sparks; i++)
        {
            float heading = i * (MathF.Tau / Sparks) + i * 0.37f;
            float life = Fraction(since * 0.45f + i * 0.173f);
            float reach = life * (0.55f + 0.25f * Fraction(i * 0.618f));
            var at = new Vector2(0.5f + MathF.Cos(heading) * reach / p.Aspect, 0.5f + MathF.Sin(heading) * reach);
            p.Disc(at, 0.012f + 0.02f * (1f - life), Colors[i % Colors.Length].WithAlpha(1f - life * life));
        }
        p.Disc(new Vector2(0.5f), 0.03f + 0.01f * MathF.Sin(t * 6f), Palette.ForegroundDark);
    });

    private static float Fraction(float x) => x - MathF.Floor(x);
}
