/*
 * Checks that copies made from one Template are independent of each other and of the scene's
 * prototype. The Ring builder makes a root whose Pointer refers to two parts of the same ring; the
 * test makes two copies, follows those references and then alters one copy's curve.
 */
using System.Numerics;

namespace Tambrix.Engine.Tests;

public sealed class TemplateTests
{
    private sealed class Pointer : Component
    {
        public SceneObject? Target { get; set; }
        public LineRenderer? Line { get; set; }
        public bool Awoke { get; private set; }

        /// <summary>
        /// True only if both references were already set when Awake ran, so a copy must be fully
        /// wired before it wakes.
        /// </summary>
        protected internal override void Awake() => Awoke = Target is not null && Line is not null;
    }

    private static readonly Template Ring = new("ring", scene =>
    {
        var root = scene.CreateObject("ring");
        root.Tag = "Circle";
        var disc = root.CreateChild("disc");
        var line = root.AddComponent(new LineRenderer { WidthCurve = new Curve(new CurveKey(0f, 1f), new CurveKey(1f, 2f)) });
        root.AddComponent(new Pointer { Target = disc, Line = line });
        return root;
    });

    [Fact]
    public void Each_copy_points_at_its_own_parts_and_the_template_stays_readable()
    {
        var host = new HeadlessHost(_ => { });
        var a = host.Scene.Instantiate(Ring, new Vector3(1, 2, 0));
        var b = host.Scene.Instantiate(Ring, new Vector3(0, 5, 0), new Vector3(0, 0, 90));
        var pa = a.GetComponent<Pointer>()!;
        var pb = b.GetComponent<Pointer>()!;

        Assert.True(pa.Awoke);
        Assert.Same(a.FindChild("disc"), pa.Target);
        Assert.Same(b.FindChild("disc"), pb.Target);
        Assert.Same(a.GetComponent<LineRenderer>(), pa.Line);
        Assert.Equal(new Vector3(1, 2, 0), a.Transform.Position);
        Assert.Equal(90f, b.Transform.RotationZ);

        // Changing one copy's data leaves the other copy and the template alone.
        pa.Line!.WidthCurve.SetValue(1, 0f);
        // Key 1 of the first copy dropped from 2 to 0; a shared curve would read 0 here too.
        Assert.Equal(2f, pb.Line!.WidthCurve.Evaluate(1f));
        var proto = host.Scene.Prototype(Ring);
        Assert.Equal(2f, proto.GetComponent<LineRenderer>()!.WidthCurve.Evaluate(1f));
        Assert.False(proto.ActiveInHierarchy);
        // The prototype carries the tag as well but is inactive, so the search finds 2 objects,
        // not 3.
        Assert.Equal(2, host.Scene.FindAllWithTag("Circle").Count);
    }
}
