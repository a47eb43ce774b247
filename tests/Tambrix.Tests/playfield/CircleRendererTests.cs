/*
 * Checks how a ring is drawn: its outline, discs, number and play button, and how these follow a
 * landing, a restart and a new radius. SpawnedRing gives the next ring of a started run, which the
 * dot has not reached yet. The outline tests call SetCurrentCircle themselves with a number and a
 * landing angle, while the colour test makes the dot land so that the game does the drawing.
 */
using System.Numerics;
using Tambrix.Engine;
using Tambrix.Playfield;
using Tambrix.Tests.Fixtures;

namespace Tambrix.Tests.Playfield;

public sealed class CircleRendererTests
{
    private static (GameHost game, CircleRenderer ring) SpawnedRing()
    {
        var game = new GameHost();
        game.StartRun();
        return (game, game.NextRing().GetComponent<CircleRenderer>()!);
    }

    /// <summary>
    /// The outline starts opposite the landing point and runs once round: with 64 segments and
    /// angle 0, point 0 is (−1, 0), point 32 is (1, 0) and point 64 is (−1, 0) again. The segment
    /// counts are even, so there is an exact middle point.
    /// </summary>
    [Theory]
    [InlineData(64, 0f)]
    [InlineData(64, 1.5707964f)]
    [InlineData(64, 2.5f)]
    [InlineData(64, -1.2f)]
    [InlineData(8, 0.7f)]
    public void The_outline_closes_exactly_and_its_middle_is_the_landing_point(int segments, float hitAngle)
    {
        var (_, ring) = SpawnedRing();
        ring.segmentNumber = segments;
        ring.SetCurrentCircle(12, hitAngle);
        var line = ring.Owner.GetComponent<LineRenderer>()!;
        var points = line.Positions;
        Assert.Equal(segments + 1, points.Length);
        // Compared without a tolerance, since even a rounding gap between the two ends would leave
        // the outline open.
        Assert.Equal(points[0], points[segments]);
        var landing = new Vector3(MathF.Cos(hitAngle), MathF.Sin(hitAngle), 0f) * ring.GetRadius();
        Assert.True(Vector3.Distance(landing, points[segments / 2]) < 1e-5f, $"middle {points[segments / 2]}, landing {landing}");
        Assert.True(Vector3.Distance(-landing, points[0]) < 1e-5f, $"first {points[0]}, opposite {-landing}");
        Assert.Equal("12", ring.numberText.Text);
    }

    [Fact]
    public void Landing_shows_the_discs_in_the_current_ring_colour_and_the_number_in_the_background_colour()
    {
        var (game, ring) = SpawnedRing();
        Assert.False(ring.backgroundCircle.Owner.ActiveSelf);
        Assert.Equal(game.Palette.GetNormalCirclesColor(), ring.backgroundCircle.Color);
        game.LandOn(ring.Owner, new Vector2(0f, -1f));
        var active = game.Palette.GetActiveCirclesColor();
        Assert.True(ring.backgroundCircle.Owner.ActiveSelf);
        Assert.True(ring.progressCircle.Owner.ActiveSelf);
        Assert.Equal(active, ring.backgroundCircle.Color);
        Assert.Equal(active.WithAlpha(0.5f), ring.progressCircle.Color);
        Assert.Equal(game.Palette.GetBackground(), ring.numberText.Color);
        Assert.Equal("1", ring.numberText.Text);
    }

    [Fact]
    public void Restarting_keeps_the_orientation_of_the_last_landing()
    {
        var (_, ring) = SpawnedRing();
        ring.RestartFromHere();
        var points = ring.Owner.GetComponent<LineRenderer>()!.Positions.ToArray();
        // Before a landing the angle counts as 0, so the outline starts at the opposite point,
        // (−1, 0).
        Assert.True(Vector3.Distance(new Vector3(-1f, 0f, 0f), points[0]) < 1e-5f);
        Assert.False(ring.backgroundCircle.Owner.ActiveSelf);

        ring.SetCurrentCircle(3, 1f);
        // ToArray copies the points, so the redraw that follows cannot alter what it is compared
        // with.
        var landed = ring.Owner.GetComponent<LineRenderer>()!.Positions.ToArray();
        ring.RestartFromHere();
        Assert.Equal(landed, ring.Owner.GetComponent<LineRenderer>()!.Positions.ToArray());
    }

    [Fact]
    public void The_starting_ring_is_drawn_in_the_current_ring_colour_with_its_play_button()
    {
        var game = new GameHost();
        // The run is not started here, because the play button belongs to the ring as it stands
        // before play.
        game.Step();
        var start = game.StartCircle.GetComponent<CircleRenderer>()!;
        var active = game.Palette.GetActiveCirclesColor();
        Assert.Equal(active, start.Owner.GetComponent<LineRenderer>()!.StartColor);
        Assert.Equal(active, start.startButton!.Color);
        Assert.Same(game.GameStatus.playButton.Owner, start.startButton.Owner);
    }

    [Fact]
    public void Set_radius_moves_the_contact_shape_at_once_and_the_outline_at_the_next_drawing()
    {
        var (_, ring) = SpawnedRing();
        ring.SetRadius(1.5f);
        Assert.Equal(1.5f, ring.Owner.GetComponent<CircleCollider>()!.Radius);
        // The line still has the radius 1 of its last drawing; only the SetCurrentCircle below
        // redraws it at 1.5.
        Assert.Equal(1f, ring.Owner.GetComponent<LineRenderer>()!.Positions[0].Length(), 5);
        ring.SetCurrentCircle(1, 0f);
        Assert.Equal(1.5f, ring.Owner.GetComponent<LineRenderer>()!.Positions[0].Length(), 5);
    }
}
