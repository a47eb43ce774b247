/*
 * Checks which Begin and End notices colliders give as a small circle, the dot, moves over other
 * shapes. Each test sets the dot's position, steps the host so that contacts are worked out, and
 * compares the entries the Probe components wrote to a shared log. Make supplies the usual scene
 * of one target and one dot and hands back an empty log, while the test of End and Begin order
 * builds its own scene with two rings.
 */
using System.Numerics;

namespace Tambrix.Engine.Tests;

public sealed class ContactTests
{
    /// <summary>
    /// The shape comes from a function of the target object, so a test can also turn the target
    /// before its collider is added.
    /// </summary>
    private static (HeadlessHost host, SceneObject mover, List<string> log) Make(Func<SceneObject, Collider> fixedShape)
    {
        var log = new List<string>();
        SceneObject? mover = null;
        var host = new HeadlessHost(scene =>
        {
            var target = scene.CreateObject("target");
            target.AddComponent(fixedShape(target));
            target.AddComponent(new Probe(log, "target"));
            mover = scene.CreateObject("dot");
            mover.Tag = "Player";
            mover.AddComponent(new CircleCollider { Radius = 0.1f });
            mover.AddComponent(new Probe(log, "dot"));
            mover.Transform.LocalPosition = new Vector3(-5, 0, 0);
        });
        // Runs the first frame with the dot at x = -5, clear of the shapes used here, and then
        // drops whatever the probes logged while starting.
        host.Step();
        log.Clear();
        return (host, mover!, log);
    }

    public static TheoryData<string> Shapes => ["circle", "box", "polygon"];

    /// <summary>
    /// A name other than "circle" or "box" gives the triangle, so a new entry in Shapes needs its
    /// own case here.
    /// </summary>
    private static Collider Shape(string kind) => kind switch
    {
        "circle" => new CircleCollider { Radius = 1f },
        "box" => new BoxCollider { Size = new Vector2(2f, 2f) },
        _ => new PolygonCollider { Points = [new(-1, -1), new(1, -1), new(0, 1)] },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Each_overlap_gives_one_begin_and_one_end_on_both_objects(string kind)
    {
        var (host, dot, log) = Make(_ => Shape(kind));
        // Sweeps right across the shape in steps smaller than the dot. With the circle they
        // overlap for |x| up to about 1.1, some forty frames, which must still give a single
        // Begin.
        for (float x = -3f; x <= 3f; x += 0.05f)
        {
            dot.Transform.LocalPosition = new Vector3(x, 0, 0);
            host.Step();
        }
        Assert.Equal(["target.Begin:dot", "dot.Begin:target", "target.End:dot", "dot.End:target"],
            log.Where(e => e.Contains("Begin") || e.Contains("End")));
    }

    [Fact]
    public void Ends_are_delivered_before_begins_in_the_same_frame()
    {
        var log = new List<string>();
        SceneObject? dot = null;
        var host = new HeadlessHost(scene =>
        {
            // The rings cover x from -1.5 to -0.5 and from 0.5 to 1.5, so the dot's jump from -1
            // to 1 leaves one and enters the other in a single frame.
            foreach (var (name, x) in new[] { ("left", -1f), ("right", 1f) })
            {
                var ring = scene.CreateObject(name);
                ring.Transform.LocalPosition = new Vector3(x, 0, 0);
                ring.AddComponent(new CircleCollider { Radius = 0.5f });
            }
            dot = scene.CreateObject("dot");
            dot.AddComponent(new CircleCollider { Radius = 0.1f });
            dot.AddComponent(new Probe(log, "dot"));
            dot.Transform.LocalPosition = new Vector3(-1, 0, 0);
        });
        host.Step();
        dot!.Transform.LocalPosition = new Vector3(1, 0, 0);
        host.Step();
        Assert.Equal(["dot.Begin:left", "dot.End:left", "dot.Begin:right"], log.Where(e => e.Contains(':')));
    }

    [Fact]
    public void Deactivated_collider_leaves_silently_and_begins_again_on_return()
    {
        var (host, dot, log) = Make(_ => new CircleCollider { Radius = 1f });
        dot.Transform.LocalPosition = Vector3.Zero;
        host.Step();
        dot.SetActive(false);
        host.Step();
        dot.SetActive(true);
        host.Step();
        // Two Begins on each side and no End between them: switching the object off drops the
        // contact without a notice.
        Assert.Equal(["target.Begin:dot", "dot.Begin:target", "target.Begin:dot", "dot.Begin:target"],
            log.Where(e => e.Contains(':') && !e.Contains("Focus")));
    }

    [Fact]
    public void Deactivated_and_back_in_the_same_frame_still_leaves_silently()
    {
        var (host, dot, log) = Make(_ => new CircleCollider { Radius = 1f });
        dot.Transform.LocalPosition = Vector3.Zero;
        host.Step();
        dot.SetActive(false);
        dot.SetActive(true);
        // Comparing contacts only at the next step would find the dot active but far away and
        // report an End, so the contact has to be forgotten when the object is switched off.
        dot.Transform.LocalPosition = new Vector3(100, 0, 0);
        host.Step();
        Assert.DoesNotContain(log, e => e.Contains("End"));
    }

    [Fact]
    public void Turned_box_uses_its_rotation()
    {
        var (host, dot, log) = Make(t =>
        {
            t.Transform.LocalEulerAngles = new Vector3(0, 0, 45);
            return new BoxCollider { Size = new Vector2(4f, 0.2f) };
        });
        // 1.7 from the centre along the turned box's long axis, within its half length of 2.
        // Unturned, the box reaches only y = 0.1 and would be missed; the mirrored point below
        // lies 1.7 off the axis.
        dot.Transform.LocalPosition = new Vector3(1.2f, 1.2f, 0);
        host.Step();
        Assert.Contains("dot.Begin:target", log);
        dot.Transform.LocalPosition = new Vector3(1.2f, -1.2f, 0);
        host.Step();
        Assert.Contains("dot.End:target", log);
    }
}
