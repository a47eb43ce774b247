using Tambrix.Desktop.Drawing;
using RColor = Raylib_cs.Color;

namespace Tambrix.Desktop.Tests;

public sealed class VeilsTests
{
    private static readonly RColor Scrim = new(0, 0, 0, 153);

    /// <summary>What the window showed under the message dimmer when it was still drawn as a blended pass.</summary>
    [Theory]
    [InlineData(244, 241, 234, 98, 96, 94)]
    [InlineData(16, 18, 23, 6, 7, 9)]
    public void A_surface_under_the_dimmer_gets_the_colour_the_blended_dimmer_gave_it(int r, int g, int b, int er, int eg, int eb)
    {
        var veils = new Veils();
        veils.Add(5, Scrim);
        Assert.Equal(new RColor(er, eg, eb, 200), veils.Apply(new RColor(r, g, b, 200)));
    }

    [Fact]
    public void Only_the_veils_still_to_come_apply_and_the_later_one_lies_on_top()
    {
        var veils = new Veils();
        var white = new RColor(255, 255, 255, 128);
        veils.Add(3, Scrim);
        veils.Add(8, white);
        var paper = new RColor(244, 241, 234, 255);
        var both = veils.Apply(paper);
        Assert.False(veils.Pass(2));
        Assert.True(veils.Pass(3));
        var upper = veils.Apply(paper);
        // Both: darkened, then lightened half way to white; only the upper one: lightened alone.
        Assert.Equal(new RColor(177, 176, 175, 255), both);
        Assert.Equal(new RColor(250, 248, 245, 255), upper);
        Assert.True(veils.Pass(8));
        Assert.False(veils.Active);
        Assert.Equal(paper, veils.Apply(paper));
    }

    [Fact]
    public void Past_its_room_the_earliest_veil_is_let_go_and_drawn_as_it_is()
    {
        var veils = new Veils();
        for (int i = 0; i <= Veils.Capacity; i++) veils.Add(i, Scrim);
        // The first is no longer a veil: drawing it is left to the painter.
        Assert.False(veils.Pass(0));
        for (int i = 1; i <= Veils.Capacity; i++) Assert.True(veils.Pass(i));
    }
}
