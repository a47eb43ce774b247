/*
 * Tests the ring outline animation and the tilt-driven particle drift on small headless scenes
 * that hold only the components concerned. The outline tests watch the second key of the line's
 * width curve: it first moves along the line at zero width, then grows to the full width. The
 * particle test sets an accelerometer reading, steps once and reads back the emitter's force.
 */
using System.Numerics;
using Tambrix.Engine;
using Tambrix.UI;

namespace Tambrix.Tests.Playfield;

public sealed class EffectsTests
{
    /// <summary>
    /// The line is assigned inside the scene callback, so the host has to run that callback before
    /// its constructor returns. The first width key stays at the given width throughout.
    /// </summary>
    private static (HeadlessHost host, LineRenderer line) Outline(float width, float frameTime)
    {
        LineRenderer line = null!;
        var host = new HeadlessHost(scene =>
        {
            var ring = scene.CreateObject("ring");
            line = ring.AddComponent(new LineRenderer { WidthCurve = Curve.Constant(width), WidthMultiplier = 1f, Loop = true });
            ring.AddComponent(new AnimatingCircleSpawn());
        }, frameTime);
        return (host, line);
    }

    [Theory]
    [InlineData(1f / 60f, 15)]
    [InlineData(1f / 30f, 8)]
    [InlineData(0.1f, 3)]
    public void The_outline_first_tapers_along_then_thickens(float frameTime, int travelFrames)
    {
        var (host, line) = Outline(0.1f, frameTime);
        // The moving key's starting point, so that the first frame already counts as travel. The
        // key covers 4 units of curve time a second: at 1/60 s a frame, 0.999 / (4/60) is 14.99,
        // hence 15 frames, and at 0.1 s it is 2.5, hence 3.
        var previous = new CurveKey(0.001f, 0f);
        int travelled = 0, grown = 0;
        for (int frame = 0; frame < 100; frame++)
        {
            host.Step();
            var keys = line.WidthCurve.Keys;
            Assert.Equal(2, keys.Count);
            Assert.Equal(new CurveKey(0f, 0.1f), keys[0]);
            var moving = keys[1];
            // An unchanged key means the animation is over; the 100 frames are only a cap for one
            // that never settles.
            if (moving == previous) break;
            // Only one of the moving key's time and width changes in a frame, travel first.
            if (moving.Time != previous.Time)
            {
                Assert.Equal(previous.Value, moving.Value);
                Assert.Equal(0, grown);
                travelled++;
            }
            else grown++;
            previous = moving;
        }
        Assert.Equal(travelFrames, travelled);
        // Thickening lasts as long as travelling, give or take one frame for rounding in the last
        // step.
        Assert.InRange(grown, travelFrames - 1, travelFrames + 1);
        Assert.Equal(new CurveKey(1f, 0.1f), line.WidthCurve.Keys[1]);
        Assert.Equal(0.1f, line.WidthAt(0.5f), 6);
    }

    [Fact]
    public void An_outline_of_no_width_ends_on_its_first_frame()
    {
        var (host, line) = Outline(0f, 1f / 60f);
        host.Step();
        var after = line.WidthCurve.Keys[1];
        // One frame of travel has happened, yet the zero width is already the full width, so the
        // animation stops here and the key never reaches the end of the line.
        Assert.Equal(0.001f + 4f / 60f, after.Time, 5);
        host.Step(30);
        Assert.Equal(after, line.WidthCurve.Keys[1]);
    }

    [Fact]
    public void The_first_drawn_frame_already_shows_the_taper()
    {
        var (host, line) = Outline(0.1f, 1f / 60f);
        host.Step();
        Assert.Equal(0.1f, line.WidthAt(0f));
        // After one frame the second key sits near 0.068 with width 0, and the curve holds that
        // value beyond it, so the middle of the line is not drawn yet.
        Assert.Equal(0f, line.WidthAt(0.5f));
    }

    [Theory]
    [InlineData(0.5f, -1f, 4.9f, -9.8f)]
    [InlineData(0f, 0f, 0f, 0f)]
    public void Particles_drift_with_the_tilt_and_keep_their_depth_force(float ax, float ay, float fx, float fy)
    {
        ParticleEmitter field = null!;
        var host = new HeadlessHost(scene =>
        {
            var o = scene.CreateObject("field");
            field = o.AddComponent(new ParticleEmitter { ForceOverLifetime = new Vector3(0.3f, 0.2f, 1.5f) });
            o.AddComponent(new PEDeviceRelatedGravity());
        });
        // The tilt is scaled by 9.8, so 0.5 gives 4.9. It replaces the emitter's own 0.3 and 0.2
        // rather than adding to them, as the row of zeros shows, and the reading's 0.25 in depth
        // must not reach the force.
        host.Loop.Input.Accelerometer = new Vector3(ax, ay, 0.25f);
        host.Step();
        Assert.Equal(fx, field.ForceOverLifetime.X, 5);
        Assert.Equal(fy, field.ForceOverLifetime.Y, 5);
        Assert.Equal(1.5f, field.ForceOverLifetime.Z);
    }
}
