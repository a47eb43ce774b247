using Tambrix.Engine;
using Tambrix.SceneData;

namespace Tambrix.Tests.Playfield;

/// <summary>The score inside the current ring is drawn in the background colour of either theme; it must stay legible.</summary>
public sealed class PaletteContrastTests
{
    /// <summary>The least contrast for large text.</summary>
    private const double LargeText = 3.0;

    public static TheoryData<int> Entries => new(Enumerable.Range(0, Palette.ActiveCircles().Length));

    [Theory]
    [MemberData(nameof(Entries))]
    public void The_ring_number_reads_at_3_to_1_or_better_in_both_themes(int entry)
    {
        var ring = Palette.ActiveCircles()[entry];
        foreach (var number in new[] { Palette.Background, Palette.BackgroundDark })
        {
            double contrast = Contrast(ring, number);
            Assert.True(contrast >= LargeText, $"entry {entry}: {contrast:F2}:1 against {number}");
        }
    }

    [Fact]
    public void The_measure_matches_known_pairs()
    {
        Assert.Equal(21.0, Contrast(Color.FromBytes(0, 0, 0), Color.FromBytes(255, 255, 255)), 2);
        Assert.Equal(1.0, Contrast(Palette.Background, Palette.Background), 6);
        // The old amber ring under a light number, hard to read.
        Assert.Equal(1.99, Contrast(Color.FromBytes(0xF0, 0x9A, 0x2E), Palette.Background), 2);
    }

    /// <summary>The WCAG contrast ratio of two opaque colours.</summary>
    private static double Contrast(Color a, Color b)
    {
        double la = Luminance(a), lb = Luminance(b);
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    private static double Luminance(Color c) => 0.2126 * Linear(c.R) + 0.7152 * Linear(c.G) + 0.0722 * Linear(c.B);

    private static double Linear(float channel) => channel <= 0.04045 ? channel / 12.92 : Math.Pow((channel + 0.055) / 1.055, 2.4);
}
