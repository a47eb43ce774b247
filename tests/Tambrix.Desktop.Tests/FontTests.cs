using Tambrix.Desktop.Drawing;

namespace Tambrix.Desktop.Tests;

public sealed class FontTests
{
    /// <summary>Every character outside ASCII that the game's texts and symbols use.</summary>
    private const string GameSymbols = "—…×−✕•–✓♫♪⌊⌋≤≡→ë±";

    [Theory]
    [InlineData("DejaVuSans.ttf")]
    [InlineData("DejaVuSans-Bold.ttf")]
    public void The_shipped_faces_cover_ascii_latin1_and_the_game_symbols(string file)
    {
        var face = FontFace.Shipped(file);
        Assert.NotNull(face.Data);
        var missing = Enumerable.Range(32, 95).Concat(Enumerable.Range(0xA0, 0x60)).Concat(GameSymbols.Select(c => (int)c))
            .Where(c => !face.Has(c)).Select(c => $"U+{c:X4}").ToList();
        Assert.Empty(missing);
        // A character it lacks is left to a fallback face, not drawn as the empty box.
        Assert.False(face.Has('中'));
        Assert.False(face.Has(0x1F9A0));
        // Beyond the basic plane too (the full character map, not only its 16-bit one).
        Assert.True(face.Has(0x1F600));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(11)]
    [InlineData(400)]
    [InlineData(20_000)]
    public void A_damaged_or_truncated_file_has_no_characters_and_does_not_throw(int length)
    {
        var font = FontFace.Shipped("DejaVuSans.ttf").Data!;
        var coverage = TrueTypeCoverage.Read(font.AsSpan(0, Math.Min(length, font.Length)));
        Assert.False(coverage.Has('A'));
        var noise = new byte[length];
        new Random(length).NextBytes(noise);
        Assert.False(TrueTypeCoverage.Read(noise).Has('A'));
    }

    public static TheoryData<(int, int)[]> GlyphSets => new()
    {
        // A handful of tall glyphs with one wide one: raylib's own estimate had room for one row only.
        new[] { (40, 72), (58, 72), (30, 72), (95, 72) },
        Enumerable.Range(0, 300).Select(i => (10 + i % 50, 20 + i % 53)).ToArray(),
        new[] { (0, 72), (1, 1) },
        new[] { (900, 10) },
    };

    [Theory]
    [MemberData(nameof(GlyphSets))]
    public void Every_glyph_gets_its_own_padded_place_inside_a_power_of_two_atlas((int, int)[] glyphs)
    {
        var places = GlyphAtlas.Pack(glyphs, out int width, out int height);

        Assert.True(int.IsPow2(width) && int.IsPow2(height), $"{width} x {height}");
        const int pad = GlyphAtlas.Padding;
        var boxes = glyphs.Select((g, i) => (X0: places[i].X - pad, Y0: places[i].Y - pad, X1: places[i].X + g.Item1 + pad, Y1: places[i].Y + g.Item2 + pad)).ToArray();
        foreach (var b in boxes) Assert.True(b.X0 >= 0 && b.Y0 >= 0 && b.X1 <= width && b.Y1 <= height, $"{b} outside {width} x {height}");
        for (int i = 0; i < boxes.Length; i++)
            for (int j = i + 1; j < boxes.Length; j++)
                Assert.False(boxes[i].X0 < boxes[j].X1 && boxes[j].X0 < boxes[i].X1 && boxes[i].Y0 < boxes[j].Y1 && boxes[j].Y0 < boxes[i].Y1, $"glyphs {i} and {j} overlap");
    }
}
