/*
 * Checks that a text can show changing numbers without allocating and reports through its version
 * when a redraw may be needed. Numbers and characters go into a reused buffer that Chars exposes,
 * while Content makes a string from it when read.
 */
namespace Tambrix.Engine.Tests;

public sealed class TextTests
{
    [Theory]
    [InlineData(0L, "", "", "0")]
    [InlineData(7483L, "", "", "7483")]
    [InlineData(-12L, "+", "", "+-12")]
    [InlineData(3L, "High score: ", "", "High score: 3")]
    [InlineData(long.MinValue, "<", " s>", "<-9223372036854775808 s>")]
    [InlineData(long.MaxValue, "", "s", "9223372036854775807s")]
    public void A_number_shows_with_its_prefix_and_suffix(long number, string prefix, string suffix, string expected)
    {
        var text = new Text();
        text.SetNumber(number, prefix, suffix);

        Assert.Equal(expected, text.Chars.ToString());
        Assert.Equal(expected, text.Content);
    }

    [Fact]
    public void The_version_moves_exactly_when_what_is_shown_may_have_changed()
    {
        var text = new Text { Content = "12" };
        int v = text.Version;

        text.SetNumber(12);                          // the same characters
        Assert.Equal(v, text.Version);
        text.SetNumber(13);
        Assert.Equal(v + 1, text.Version);
        Assert.Equal("13", text.Content);            // the string made on reading…
        Assert.Same(text.Content, text.Content);     // …once
        Assert.Equal(v + 1, text.Version);

        text.SetChars("a longer text than the buffer was");
        text.SetNumber(9);                           // shorter again: no old characters left over
        Assert.Equal("9", text.Chars.ToString());
        string set = "9";
        text.Content = set;                          // a string always counts as a change
        // Four moves since the start: 13, the long text, 9, and the string.
        Assert.Equal(v + 4, text.Version);
        Assert.Same(set, text.Content);
        // Setting the string it already holds moves nothing.
        text.Content = set;
        Assert.Equal(v + 4, text.Version);
    }

    [Fact]
    public void A_counting_number_allocates_nothing()
    {
        var text = new Text();
        // 27 characters, so the buffer has grown before measuring starts.
        text.SetNumber(long.MinValue, "+", " drops");   // the buffer's largest size
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10_000; i++)
            text.SetNumber(i, "+", " drops");
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Read after the measurement, because making the string allocates.
        Assert.Equal("+9999 drops", text.Content);
    }
}
