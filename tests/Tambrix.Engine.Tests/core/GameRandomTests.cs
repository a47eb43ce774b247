/*
 * Checks that GameRandom's integer and float draws keep to their bounds, and that equal seeds give
 * equal sequences.
 */
namespace Tambrix.Engine.Tests;

public sealed class GameRandomTests
{
    [Theory]
    [InlineData(0, 2)]
    [InlineData(-3, 4)]
    [InlineData(5, 6)]
    [InlineData(int.MinValue, int.MaxValue)]
    public void Integer_draw_never_returns_the_upper_bound_but_reaches_every_value_of_small_ranges(int a, int b)
    {
        var r = new GameRandom(42);
        var seen = new HashSet<int>();
        for (int i = 0; i < 10_000; i++)
        {
            int v = r.Range(a, b);
            // InRange accepts both ends, so b - 1 is what rules out the upper bound.
            Assert.InRange(v, a, b - 1);
            seen.Add(v);
        }
        // Widened to long because int.MaxValue - int.MinValue is 4294967295, which wraps to -1 in
        // int and would pass as a small range. The range from -3 to 4 must yield 7 distinct
        // values.
        if ((long)b - a <= 16) Assert.Equal((int)((long)b - a), seen.Count);
    }

    [Fact]
    public void Empty_integer_range_answers_its_lower_bound() => Assert.Equal(3, new GameRandom(1).Range(3, 3));

    [Fact]
    public void Float_draw_stays_inside_both_bounds_and_the_same_seed_repeats()
    {
        var r = new GameRandom(-1);
        for (int i = 0; i < 10_000; i++) Assert.InRange(r.Range(-2.5f, 2.5f), -2.5f, 2.5f);

        var x = new GameRandom(123);
        var y = new GameRandom(5);
        y.Seed(123);
        for (int i = 0; i < 100; i++) Assert.Equal(x.NextUInt(), y.NextUInt());
        Assert.Equal(1f, new GameRandom(0).Range(1f, 1f));
    }
}
