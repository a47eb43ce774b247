/*
 * Tests RotatingObstacles and DestroyRotatingObject on bare headless scenes, without a game around
 * them. IdleArms builds an inactive obstacle whose two arms carry a short retire clip, so
 * placement and retirement can be checked through direct calls. Deactivate starts the clips on the
 * arms, and DestroySceneObject, called on an arm, removes the whole obstacle; the two are tested
 * separately here.
 */
using System.Numerics;
using Tambrix.Engine;
using Tambrix.Playfield;

namespace Tambrix.Tests.Playfield;

public sealed class ObstacleTests
{
    /// <summary>An obstacle that is never switched on, with two arms that can play their retire clip.</summary>
    private static (HeadlessHost host, RotatingObstacles obstacle) IdleArms(Vector3 arm1, Vector3 arm2)
    {
        // Filled in by the scene callback, which must have run by the time the host is
        // constructed.
        RotatingObstacles obstacle = null!;
        var host = new HeadlessHost(scene =>
        {
            var o = scene.CreateObject("rotatingObstacle");
            // Switched off before the component is added, so the obstacle is never active while it
            // is being put together.
            o.SetActive(false);
            obstacle = o.AddComponent(new RotatingObstacles());
            obstacle.obs1 = Arm(o, "arm1", arm1);
            obstacle.obs2 = Arm(o, "arm2", arm2);
        });
        return (host, obstacle);
    }

    private static AnimationPlayer Arm(SceneObject obstacle, string name, Vector3 at)
    {
        var arm = obstacle.CreateChild(name, at);
        // The clip is only assigned, so an arm reports IsPlaying only once something has started
        // it.
        return arm.AddComponent(new AnimationPlayer { Clip = new AnimationClip("retire", 0.25f) });
    }

    [Theory]
    [InlineData(0.2f, 1.0f, 0f, 9f, 9f, 1.5f)]
    [InlineData(-0.3f, -2.0f, 0.5f, 0f, 0f, 0.75f)]
    [InlineData(0f, 1.0f, 0f, 0f, -1.0f, 0f)]
    public void Set_radius_puts_both_arms_on_the_first_arms_line_at_plus_minus_radius(float x1, float y1, float z1, float x2, float y2, float radius)
    {
        // The second arm starts with a different X and a depth of -4, so the test notices if
        // either is kept instead of being taken from the first arm.
        var (_, obstacle) = IdleArms(new(x1, y1, z1), new(x2, y2, -4f));
        obstacle.SetRadius(radius);
        // The first arm's own Y is replaced as well: in the first row it goes from 1 to 1.5, and
        // the second arm goes from 9 to -1.5. A radius of 0 puts both arms on the same spot.
        Assert.Equal(new Vector3(x1, radius, z1), obstacle.obs1!.Transform.LocalPosition);
        Assert.Equal(new Vector3(x1, -radius, z1), obstacle.obs2!.Transform.LocalPosition);
    }

    [Theory]
    [InlineData(false, false, true, true)]
    [InlineData(true, false, false, true)]
    [InlineData(false, true, true, false)]
    [InlineData(true, true, false, false)]
    public void Deactivate_plays_only_the_arms_that_are_left(bool destroy1, bool destroy2, bool plays1, bool plays2)
    {
        var (host, obstacle) = IdleArms(new(0, 1, 0), new(0, -1, 0));
        if (destroy1) host.Scene.Destroy(obstacle.obs1!.Owner);
        if (destroy2) host.Scene.Destroy(obstacle.obs2!.Owner);
        // Lets the destruction take effect before Deactivate is called, which must then cope with
        // one or both arms gone. The fields still refer to the destroyed players, so their state
        // can be read below.
        host.Step();
        obstacle.Deactivate();
        Assert.Equal(plays1, obstacle.obs1!.IsPlaying);
        Assert.Equal(plays2, obstacle.obs2!.IsPlaying);
        // Never switched on, so nothing of it shows whatever the clips do.
        Assert.False(obstacle.Owner.ActiveInHierarchy);
    }

    [Fact]
    public void An_obstacle_told_to_stay_plays_nothing()
    {
        var (_, obstacle) = IdleArms(new(0, 1, 0), new(0, -1, 0));
        // With this flag off, Deactivate leaves both arms alone; the obstacle outlasts the
        // landing.
        obstacle.destroyOnPlayerTouch = false;
        obstacle.Deactivate();
        Assert.False(obstacle.obs1!.IsPlaying);
        Assert.False(obstacle.obs2!.IsPlaying);
    }

    [Fact]
    public void An_arm_destroys_its_whole_obstacle_but_never_itself()
    {
        DestroyRotatingObject arm = null!, loose = null!;
        SceneObject obstacle = null!, ring = null!;
        var host = new HeadlessHost(scene =>
        {
            // Three levels, ring, obstacle and arm, show how far up the call reaches: it removes
            // the arm's direct parent with all its children and leaves the ring above.
            ring = scene.CreateObject("ring");
            obstacle = ring.CreateChild("obstacle");
            arm = obstacle.CreateChild("arm1").AddComponent(new DestroyRotatingObject());
            obstacle.CreateChild("arm2");
            // An object without a parent has no obstacle to remove, and the call must leave the
            // object itself in place.
            loose = scene.CreateObject("loose").AddComponent(new DestroyRotatingObject());
        });
        arm.DestroySceneObject();
        loose.DestroySceneObject();
        // The results are read after a step, once the requested destruction has been carried out.
        host.Step();
        Assert.True(obstacle.IsDestroyed);
        Assert.All(obstacle.Children, c => Assert.True(c.IsDestroyed));
        Assert.False(ring.IsDestroyed);
        Assert.False(loose.Owner.IsDestroyed);
    }
}
