/*
 * Checks that a child's position converts between local and world space through its parent, and
 * that an object's axes follow its turn about z.
 */
using System.Numerics;

namespace Tambrix.Engine.Tests;

public sealed class TransformTests
{
    /// <summary>
    /// Turning by float angles rounds, so points closer than 0.00001 count as equal.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-5f, $"expected {expected}, got {actual}");

    [Fact]
    public void Child_world_position_follows_parent_turn_scale_and_move()
    {
        SceneObject? parent = null, child = null;
        _ = new HeadlessHost(scene =>
        {
            parent = scene.CreateObject("p");
            child = parent.CreateChild("c", new Vector3(1, 0, 0));
        });
        parent!.Transform.LocalPosition = new Vector3(10, 0, 0);
        parent.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        parent.Transform.LocalScale = new Vector3(2, 2, 1);
        // (1, 0, 0) is scaled to (2, 0, 0), turned 90 degrees to (0, 2, 0), then moved by 10 along
        // x.
        Near(new Vector3(10, 2, 0), child!.Transform.Position);

        // The way back: (0, 4, 0) from the parent, turned back to (4, 0, 0), halved to (2, 0, 0).
        child.Transform.Position = new Vector3(10, 4, 0);
        Near(new Vector3(2, 0, 0), child.Transform.LocalPosition);
    }

    [Theory]
    [InlineData(0f, 0f, 1f, 1f, 0f)]
    [InlineData(90f, -1f, 0f, 0f, 1f)]
    [InlineData(-90f, 1f, 0f, 0f, -1f)]
    [InlineData(180f, 0f, -1f, -1f, 0f)]
    public void Up_and_right_axes_turn_with_the_object(float z, float upX, float upY, float rightX, float rightY)
    {
        SceneObject? o = null;
        _ = new HeadlessHost(scene => o = scene.CreateObject("o"));
        o!.Transform.LocalEulerAngles = new Vector3(0, 0, z);
        Near(new Vector3(upX, upY, 0), o.Transform.Up);
        Near(new Vector3(rightX, rightY, 0), o.Transform.Right);

        // From the origin, 2 along the object's own up ends at twice Up: (-2, 0, 0) at 90 degrees.
        o.Transform.TranslateSelf(new Vector3(0, 2, 0));
        Near(new Vector3(upX * 2, upY * 2, 0), o.Transform.Position);
    }
}
