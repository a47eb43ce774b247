/*
 * Checks when an AnimationPlayer starts, stops, restarts and reports its end. The hosts step 0.01
 * s at a time, so step counts translate directly into clip time, and a counter raised by the
 * clip's end event shows how often it ran to its end.
 */
using System.Numerics;

namespace Tambrix.Engine.Tests;

public sealed class AnimationPlayerTests
{
    /// <summary>
    /// Scale falls evenly from 1 to 0 in 0.5 s, so it tells the clip time: 0.8 at 0.1 s, 0.5 at
    /// 0.25 s.
    /// </summary>
    private static AnimationClip Shrink(Action onEnd) => new AnimationClip("shrink", 0.5f)
        .ScaleKeys("", (0f, Vector3.One), (0.5f, Vector3.Zero))
        .OnEnd(onEnd);

    [Fact]
    public void Play_runs_the_clip_once_and_holds_its_last_frame_and_play_again_restarts_it()
    {
        int ends = 0;
        SceneObject? arm = null;
        AnimationPlayer? player = null;
        var host = new HeadlessHost(scene =>
        {
            arm = scene.CreateObject("arm");
            player = arm.AddComponent(new AnimationPlayer { Clip = Shrink(() => ends++) });
        }, 0.01f);

        // Having a clip is not enough to start: without PlayOnEnable the scale stays untouched
        // until Play.
        host.Step(10);
        Assert.False(player!.IsPlaying);
        Assert.Equal(Vector3.One, arm!.Transform.LocalScale);

        player.Play();
        Assert.True(player.IsPlaying);
        host.Step(25);
        Assert.Equal(0.5f, arm.Transform.LocalScale.X, 3);
        // Restarts half way through; the run cut short must not raise the end event, so the count
        // below is 1, not 2.
        player.Play();
        host.Step(100);
        Assert.False(player.IsPlaying);
        Assert.Equal(Vector3.Zero, arm.Transform.LocalScale);
        Assert.Equal(1, ends);

        player.Play();
        host.Step(10);
        player.Stop();
        host.Step(100);
        // Stop leaves the pose of 0.1 s in place, 1 - 0.1 / 0.5 = 0.8, and raises no end event.
        Assert.Equal(0.8f, arm.Transform.LocalScale.X, 3);
        Assert.Equal(1, ends);
    }

    [Fact]
    public void Play_on_enable_starts_when_the_object_is_activated()
    {
        int ends = 0;
        SceneObject? logo = null;
        AnimationPlayer? player = null;
        var host = new HeadlessHost(scene =>
        {
            logo = scene.CreateObject("logo");
            // Deactivated before the player is added, so adding it does not start the clip.
            logo.SetActive(false);
            player = logo.AddComponent(new AnimationPlayer { Clip = Shrink(() => ends++), PlayOnEnable = true });
        }, 0.01f);

        host.Step(100);
        Assert.False(player!.IsPlaying);
        logo!.SetActive(true);
        // Playing as soon as SetActive returns, before any step.
        Assert.True(player.IsPlaying);
        host.Step(50);
        Assert.Equal(1, ends);
    }

    [Fact]
    public void End_event_that_plays_again_loops_the_clip()
    {
        int ends = 0;
        AnimationPlayer? player = null;
        var host = new HeadlessHost(scene =>
        {
            player = scene.CreateObject("spinner").AddComponent(new AnimationPlayer { PlayOnEnable = true });
            // The callback needs the player itself, so the clip is made only once the variable is
            // assigned.
            player.Clip = new AnimationClip("tick", 0.1f).OnEnd(() =>
            {
                ends++;
                player.Play();
            });
        }, 0.01f);

        // Set after the player woke, so it starts here.
        player!.Play();
        host.Step(100);
        // Ten steps a round: 100 / 10 = 10 ends. A step lost at each restart would give only 9.
        Assert.Equal(10, ends);
        Assert.True(player.IsPlaying);
    }
}
