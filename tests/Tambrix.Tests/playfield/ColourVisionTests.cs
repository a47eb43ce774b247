/*
 * Simulates three kinds of colour blindness and checks that the game's palettes remain usable
 * under them. For a simulated comparison, Seen turns a palette colour into linear light, applies
 * the matrix for the kind and converts the result to CIELAB through Lab; DeltaE2000 then gives the
 * distance between two such colours. The background contrast test takes a separate path, from
 * Linear through Luminance to ThemeContrast, with no simulation. The distance formula is itself
 * tested against published pairs, because the palette verdicts are only as good as that measure.
 */
using Tambrix.Engine;
using Tambrix.SceneData;

namespace Tambrix.Tests.Playfield;

/// <summary>
/// The colour-vision palette seen as protanopes, deuteranopes and tritanopes see it (Machado,
/// Oliveira and Fernandes 2009, severity 1, on linear RGB) and measured by CIEDE2000: every pair
/// a player must tell apart stays at least 20 apart; and the rings that are not current, in both
/// palettes, and the colour-vision rings and dots stand 3:1 off both backgrounds.
/// </summary>
public sealed class ColourVisionTests
{
    /// <summary>
    /// A CIEDE2000 distance, not a contrast ratio. The check uses a strict less-than, so a pair at
    /// exactly 20 passes.
    /// </summary>
    private const double Apart = 20.0;

    /// <summary>
    /// Rows are the output red, green and blue, columns the input ones, all in linear light. Each
    /// row sums to 1 within rounding, so greys come through unchanged; an edited coefficient should
    /// keep that sum.
    /// </summary>
    private static readonly Dictionary<string, double[,]> Simulations = new()
    {
        ["protanopia"] = new[,] { { 0.152286, 1.052583, -0.204868 }, { 0.114503, 0.786281, 0.099216 }, { -0.003882, -0.048116, 1.051998 } },
        ["deuteranopia"] = new[,] { { 0.367322, 0.860646, -0.227968 }, { 0.280085, 0.672501, 0.047413 }, { -0.011820, 0.042940, 0.968881 } },
        ["tritanopia"] = new[,] { { 1.255528, -0.076749, -0.178779 }, { -0.078411, 0.930809, 0.147602 }, { 0.004733, 0.691367, 0.303900 } },
    };

    /// <summary>
    /// Taken from the dictionary's keys, so an added matrix is tested without further change, and
    /// each name is a valid lookup in Seen.
    /// </summary>
    public static TheoryData<string> Kinds => new(Simulations.Keys);

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Every_pair_to_tell_apart_stays_apart(string kind)
    {
        var rings = Palette.ActiveCirclesColourVision();
        var players = Palette.PlayersColourVision();
        var grey = Palette.NormalCirclesColourVision;
        var problems = new List<string>();
        // Collects failures instead of asserting at once, so a single run lists all the pairs that
        // are too close for this kind.
        void Check(string what, Color a, Color b)
        {
            double d = DeltaE2000(Seen(a, kind), Seen(b, kind));
            if (d < Apart) problems.Add($"{what}: {d:F1}");
        }
        // Both palettes must offer the same number of rings. The loop below takes its bound from
        // the rings and reads players at the same index, so a shorter player list ends the test
        // with an exception.
        Assert.Equal(Palette.ActiveCircles().Length, rings.Length);
        for (int i = 0; i < rings.Length; i++)
        {
            Check($"player {i} – ring {i}", players[i], rings[i]);
            Check($"player {i} – other rings", players[i], grey);
            Check($"ring {i} – other rings", rings[i], grey);
        }
        // Obstacles and texts are compared only with the background of their own theme, since
        // light and dark are never on screen together here.
        foreach (var (name, background, texts) in new[]
        {
            ("light", Palette.Background, new[] { Palette.Foreground, Palette.Drops, Palette.Accent }),
            ("dark", Palette.BackgroundDark, new[] { Palette.ForegroundDark, Palette.DropsDark, Palette.AccentDark }),
        })
        {
            Check($"obstacle – {name} background", Obstacles.Color, background);
            foreach (var text in texts) Check($"text {text} – {name} background", text, background);
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void The_default_palette_is_the_one_that_needed_it()
    {
        // The pink ring against the teal dot, as a deuteranope sees them: too close, which is why
        // the colour-vision palette exists.
        var pink = Palette.ActiveCircles()[3];
        var teal = Palette.Players()[3];
        // The upper limit of 15 lies below the 20 demanded above, so this pair would fail that
        // test; the lower limit of 5 records that the two are close, not identical.
        Assert.InRange(DeltaE2000(Seen(pink, "deuteranopia"), Seen(teal, "deuteranopia")), 5, 15);
    }

    [Fact]
    public void Rings_and_dots_stand_off_both_backgrounds()
    {
        var shapes = Palette.ActiveCirclesColourVision().Concat(Palette.PlayersColourVision())
            .Append(Palette.NormalCircles).Append(Palette.NormalCirclesColourVision);
        foreach (var c in shapes)
            foreach (var background in new[] { Palette.Background, Palette.BackgroundDark })
                Assert.True(ThemeContrast(c, background) >= 3.0, $"{c} on {background}: {ThemeContrast(c, background):F2}:1");
    }

    /// <summary>Sharma, Wu and Dalal's test pairs (2005): the measure is CIEDE2000 as published.</summary>
    [Theory]
    [InlineData(50.0, 2.6772, -79.7751, 50.0, 0.0, -82.7485, 2.0425)]
    [InlineData(50.0, 2.5, 0.0, 73.0, 25.0, -18.0, 27.1492)]
    [InlineData(50.0, 2.5, 0.0, 50.0, 0.0, -2.5, 4.3065)]
    [InlineData(60.2574, -34.0099, 36.2677, 60.4626, -34.1751, 39.4387, 1.2644)]
    [InlineData(22.7233, 20.0904, -46.6940, 23.0331, 14.9730, -42.5619, 2.0373)]
    public void The_measure_matches_the_published_pairs(double l1, double a1, double b1, double l2, double a2, double b2, double expected) =>
        Assert.Equal(expected, DeltaE2000((l1, a1, b1), (l2, a2, b2)), 4);

    /// <summary>The colour as the kind of colour blindness sees it, in CIELAB (D65).</summary>
    private static (double L, double A, double B) Seen(Color c, string kind)
    {
        var m = Simulations[kind];
        double r = Linear(c.R), g = Linear(c.G), b = Linear(c.B);
        // The matrices have negative coefficients and some above 1, so a saturated colour can
        // leave the displayable range. For protanopia, pure green gives red 1.052583, held to 1,
        // and pure blue gives red -0.204868, held to 0.
        double Row(int i) => Math.Clamp(m[i, 0] * r + m[i, 1] * g + m[i, 2] * b, 0.0, 1.0);
        return Lab(Row(0), Row(1), Row(2));
    }

    private static (double L, double A, double B) Lab(double r, double g, double b)
    {
        // Linear RGB to XYZ, with X and Z divided by the D65 white point. White therefore comes
        // out at about 1 on all three, which makes L 100 and leaves A and B near 0.
        double x = (0.4124 * r + 0.3576 * g + 0.1805 * b) / 0.95047;
        double y = 0.2126 * r + 0.7152 * g + 0.0722 * b;
        double z = (0.0193 * r + 0.1192 * g + 0.9505 * b) / 1.08883;
        // Cube root above about 0.008856 and a straight line below it, which avoids the infinite
        // slope of the root at zero. For t = 0 the line gives 16/116, so black has L = 0.
        static double F(double t) => t > 216.0 / 24389.0 ? Math.Cbrt(t) : (24389.0 / 27.0 * t + 16.0) / 116.0;
        return (116.0 * F(y) - 16.0, 500.0 * (F(x) - F(y)), 200.0 * (F(y) - F(z)));
    }

    private static double DeltaE2000((double L, double A, double B) p, (double L, double A, double B) q)
    {
        static double Rad(double deg) => deg * Math.PI / 180.0;
        double c1 = Math.Sqrt(p.A * p.A + p.B * p.B), c2 = Math.Sqrt(q.A * q.A + q.B * q.B);
        double cMean7 = Math.Pow((c1 + c2) / 2.0, 7);
        // Stretches the A axis for weak colours: at zero chroma g is 0.5 and A grows by half,
        // while at high chroma g falls towards 0 and A is nearly untouched.
        double g = 0.5 * (1 - Math.Sqrt(cMean7 / (cMean7 + Math.Pow(25, 7))));
        double a1 = (1 + g) * p.A, a2 = (1 + g) * q.A;
        double c1p = Math.Sqrt(a1 * a1 + p.B * p.B), c2p = Math.Sqrt(a2 * a2 + q.B * q.B);
        // Atan2 gives -180 to 180 degrees; adding 360 and taking the remainder moves that to 0 up
        // to 360. A colour without chroma has no hue and gets 0, which the mean hue below relies
        // on.
        double h1 = c1p == 0 ? 0 : (Math.Atan2(p.B, a1) * 180.0 / Math.PI + 360.0) % 360.0;
        double h2 = c2p == 0 ? 0 : (Math.Atan2(q.B, a2) * 180.0 / Math.PI + 360.0) % 360.0;
        double dL = q.L - p.L, dC = c2p - c1p;
        // Takes the short way round the hue circle: from 350 to 10 the raw difference is -340,
        // which becomes 20. With a grey on either side there is no hue difference.
        double dh = c1p * c2p == 0 ? 0 : h2 - h1 > 180 ? h2 - h1 - 360 : h2 - h1 < -180 ? h2 - h1 + 360 : h2 - h1;
        double dH = 2 * Math.Sqrt(c1p * c2p) * Math.Sin(Rad(dh / 2));
        double lMean = (p.L + q.L) / 2, cpMean = (c1p + c2p) / 2;
        // The mean must lie on the short arc too: 350 and 10 are 340 apart and sum to 360, so the
        // mean is 0, not 180. If one colour is grey its hue is 0, so the sum is simply the other's
        // hue.
        double hMean = c1p * c2p == 0 ? h1 + h2 : Math.Abs(h1 - h2) <= 180 ? (h1 + h2) / 2 : h1 + h2 < 360 ? (h1 + h2 + 360) / 2 : (h1 + h2 - 360) / 2;
        double t = 1 - 0.17 * Math.Cos(Rad(hMean - 30)) + 0.24 * Math.Cos(Rad(2 * hMean)) + 0.32 * Math.Cos(Rad(3 * hMean + 6)) - 0.20 * Math.Cos(Rad(4 * hMean - 63));
        // A bell curve that peaks at 30 degrees for a mean hue of 275, in the blues, and fades
        // quickly on both sides. It feeds rt, which ties the chroma and hue differences together
        // there.
        double dTheta = 30 * Math.Exp(-Math.Pow((hMean - 275) / 25, 2));
        double cp7 = Math.Pow(cpMean, 7);
        double rc = 2 * Math.Sqrt(cp7 / (cp7 + Math.Pow(25, 7)));
        double sl = 1 + 0.015 * Math.Pow(lMean - 50, 2) / Math.Sqrt(20 + Math.Pow(lMean - 50, 2));
        double sc = 1 + 0.045 * cpMean, sh = 1 + 0.015 * cpMean * t;
        double rt = -Math.Sin(Rad(2 * dTheta)) * rc;
        return Math.Sqrt(Math.Pow(dL / sl, 2) + Math.Pow(dC / sc, 2) + Math.Pow(dH / sh, 2) + rt * (dC / sc) * (dH / sh));
    }

    private static double ThemeContrast(Color a, Color b)
    {
        // Taking the larger luminance as numerator makes the ratio independent of argument order
        // and at least 1. The added 0.05 keeps the divisor above zero, so black on black gives 1.
        double la = Luminance(a), lb = Luminance(b);
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    private static double Luminance(Color c) => 0.2126 * Linear(c.R) + 0.7152 * Linear(c.G) + 0.0722 * Linear(c.B);

    /// <summary>
    /// Undoes the sRGB curve for a channel from 0 to 1. Both the matrices and the luminance weights
    /// expect linear light, so leaving this out would skew both measures.
    /// </summary>
    private static double Linear(float channel) => channel <= 0.04045 ? channel / 12.92 : Math.Pow((channel + 0.055) / 1.055, 2.4);
}
