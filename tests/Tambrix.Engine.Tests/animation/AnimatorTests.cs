/*
 * Runs an Animator on one sprite object inside a HeadlessHost and checks what it writes to
 * transforms, colours, flags and setters after a counted number of frames. Ring builds the scene
 * and hands its setup callback the object and animator, so clips and triggers are in place before
 * the first step. A test then fires triggers, steps the host and reads the driven values. A
 * trigger waits for the next step, which starts the clip and also advances it by one frame, so
 * after n frames a clip at speed 1 stands at n * dt. Clip events report back through captured
 * locals.
 */
using System.Numerics;

namespace Tambrix.Engine.Tests;

public sealed class AnimatorTests
{
    /// <summary>One object "ring" with a sprite and an animator; the builder adds clips.</summary>
    private static (HeadlessHost Host, SceneObject Ring, Animator Animator) Ring(float dt, Action<SceneObject, Animator> setup)
    {
        // Assigned inside the build callback, so the non-null return below relies on the host
        // running that callback before its constructor returns.
        SceneObject? ring = null;
        Animator? animator = null;
        var host = new HeadlessHost(scene =>
        {
            ring = scene.CreateObject("ring");
            ring.AddComponent<SpriteRenderer>();
            animator = ring.AddComponent<Animator>();
            setup(ring, animator);
        }, dt);
        return (host, ring!, animator!);
    }

    /// <summary>
    /// The end can only be noticed on a frame, so it may come up to one dt late but not early. With
    /// dt 0.1 and speed 2 the 0.5 s clip should end at 0.25 s, and the accepted range is about 0.25
    /// to 0.35.
    /// </summary>
    [Theory]
    [InlineData(1f / 300f, 1f, false)]
    [InlineData(1f / 60f, 1f, false)]
    [InlineData(0.1f, 1f, false)]
    [InlineData(1f / 300f, 2f, false)]
    [InlineData(1f / 300f, 0.5f, false)]
    [InlineData(0.1f, 2f, true)]
    [InlineData(1f / 300f, 1f, true)]
    public void End_event_fires_once_when_the_clip_ends_at_the_animators_speed(float dt, float speed, bool withIdle)
    {
        var fired = new List<double>();
        var (host, _, animator) = Ring(dt, (ring, a) =>
        {
            a.Speed = speed;
            if (withIdle) a.IdleClip = new AnimationClip("idle", 0.3f) { Loop = true }.ScaleKeys("", (0f, Vector3.One), (0.3f, Vector3.One));
            a.AddTrigger("gotHit", new AnimationClip("gotHit", 0.5f)
                .ScaleKeys("", (0f, Vector3.One), (0.25f, new Vector3(1.2f)), (0.5f, Vector3.One))
                .OnEnd(() => fired.Add(ring.Scene.Time.Time)));
        });

        animator.SetTrigger("gotHit");
        // The slowest case ends at 0.5 / 0.5 = 1 s, so 3 s leaves plenty of time for a second,
        // wrong firing to reach the list.
        host.StepSeconds(3.0);

        // The clip started in the first frame's step, so it has run whole frames since time 0.
        double expected = 0.5 / speed;
        Assert.Single(fired);
        Assert.InRange(fired[0], expected - 1e-4, expected + dt + 1e-4);
        Assert.False(animator.IsPlaying("gotHit"));
        // Without an idle clip the finished clip stays current although IsPlaying is already
        // false; code that reads CurrentClip can't take it as proof of playback.
        Assert.Equal(withIdle ? "idle" : "gotHit", animator.CurrentClip?.Name);
    }

    /// <summary>
    /// At 0.25 s the normal clip has shrunk the ring to 0.5 with alpha 1, while the calm tracks
    /// leave scale at 1 and have faded alpha to 0.5. A fade still halfway there shows that the calm
    /// tracks run on the 0.5 s clock of "leave", as 0.1 s would long be over.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Under_reduced_motion_the_calm_tracks_play_over_the_clips_own_length_with_its_events(bool reduced)
    {
        var ended = new List<double>();
        var (host, ring, animator) = Ring(0.01f, (ring, a) =>
        {
            ring.Scene.ReducedMotion = reduced;
            a.AddTrigger("leave", new AnimationClip("leave", 0.5f)
                .ScaleKeys("", (0f, Vector3.One), (0.5f, Vector3.Zero))
                // The calm version is shorter and has an event of its own: neither counts.
                .CalmVersion(new AnimationClip("leaveCalm", 0.1f).ScaleKeys("", (0f, Vector3.One)).ColorKeys("", (0f, Color.White), (0.5f, Color.Clear)).OnEnd(() => ended.Add(-1)))
                .OnEnd(() => ended.Add(ring.Scene.Time.Time)));
        });
        var sprite = ring.GetComponent<SpriteRenderer>()!;

        animator.SetTrigger("leave");
        host.StepSeconds(0.25);
        Assert.Equal(reduced ? 1f : 0.5f, ring.Transform.LocalScale.X, 0.03f);
        Assert.Equal(reduced ? 0.5f : 1f, sprite.Color.A, 0.03f);
        host.StepSeconds(0.5);
        // One entry near 0.5 means that the outer end event fired once and the calm clip's -1 was
        // not added. Rounding absorbs the frame on which the end is noticed.
        Assert.Equal([0.5], ended.Select(t => Math.Round(t, 1)));

        // The choice is made at each start: switched back, the next play moves again.
        ring.Scene.ReducedMotion = !reduced;
        animator.SetTrigger("leave");
        host.StepSeconds(0.25);
        // When the second play is the calm one, the first has left the scale at 0, so the calm
        // clip's single scale key is what brings it back to 1.
        Assert.Equal(reduced ? 0.5f : 1f, ring.Transform.LocalScale.X, 0.03f);
    }

    [Fact]
    public void Events_inside_a_clip_and_every_pass_of_a_loop_fire_once_per_pass()
    {
        var log = new List<string>();
        var (host, _, animator) = Ring(0.01f, (_, a) =>
        {
            // A pass lasts 20 frames of 0.01 s. Events at time 0 belong to the pass that begins,
            // so on the wrapping frame "end" of the old pass is logged before "start" of the new
            // one.
            a.IdleClip = new AnimationClip("pulse", 0.2f) { Loop = true }
                .Event(0f, () => log.Add("start"))
                .Event(0.1f, () => log.Add("mid"))
                .OnEnd(() => log.Add("end"));
        });

        host.Step(100); // 1.00 s at 0.01 s frames: five passes

        Assert.Equal(5, log.Count(e => e == "mid"));
        Assert.Equal(5, log.Count(e => e == "end"));
        Assert.Equal(6, log.Count(e => e == "start")); // the sixth pass has just begun
        Assert.Equal(["start", "mid", "end", "start", "mid", "end"], log.Take(6));
        Assert.True(animator.IsPlaying("pulse"));
    }

    /// <summary>
    /// Scale is 1 + 2t, so it shows the clip's time directly: 2.2 at 0.6 s and 1.02 at 0.01 s.
    /// </summary>
    [Fact]
    public void Trigger_restarts_a_clip_from_its_start_and_the_earlier_pass_never_ends()
    {
        int ends = 0;
        var (host, ring, animator) = Ring(0.01f, (_, a) =>
        {
            a.AddTrigger("gotHit", new AnimationClip("gotHit", 1f)
                .ScaleKeys("", (0f, Vector3.One), (1f, new Vector3(3f)))
                .OnEnd(() => ends++));
        });

        animator.SetTrigger("gotHit");
        host.Step(60);
        Assert.Equal(2.2f, ring.Transform.LocalScale.X, 3); // 0.6 s in
        animator.SetTrigger("gotHit");
        host.Step();
        Assert.Equal(1.02f, ring.Transform.LocalScale.X, 3); // back to 0.01 s in
        Assert.True(animator.IsPlaying("gotHit"));

        // The restarted pass has now run 121 frames, past its 1 s. A count of 2 would mean that
        // the abandoned pass was ended as well, and with no idle clip the scale stays at the last
        // key.
        host.Step(120);
        Assert.Equal(1, ends);
        Assert.Equal(3f, ring.Transform.LocalScale.X, 4);
    }

    [Fact]
    public void Latest_of_several_triggers_plays_and_reset_trigger_withdraws_one()
    {
        var (host, _, animator) = Ring(0.01f, (_, a) =>
        {
            a.AddTrigger("gotHit", new AnimationClip("gotHit", 1f));
            a.AddTrigger("destroy", new AnimationClip("destroy", 1f));
        });

        // Both requests are pending when the step comes, and the order of the SetTrigger calls
        // decides between them, not the order in which the triggers were added.
        animator.SetTrigger("destroy");
        animator.SetTrigger("gotHit");
        host.Step();
        Assert.True(animator.IsPlaying("gotHit"));

        animator.SetTrigger("destroy");
        // Withdrawing works only because no step has yet consumed the trigger. The unknown name
        // after it must be ignored without an exception.
        animator.ResetTrigger("destroy");
        animator.SetTrigger("no such trigger");
        host.Step();
        Assert.True(animator.IsPlaying("gotHit"));
        // Two frames in, so "gotHit" carried on. A restart by either of the calls above would have
        // left the time at 0.01.
        Assert.Equal(0.02f, animator.CurrentTime, 4);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void One_shot_clip_goes_back_to_idle_or_holds_its_last_frame(bool hold)
    {
        var (host, ring, animator) = Ring(0.01f, (_, a) =>
        {
            // The single key keeps writing scale 1 while idle plays. Without that track, the scale
            // of 2 left by "grow" would remain and the two cases could not be told apart by scale.
            a.IdleClip = new AnimationClip("idle", 1f) { Loop = true }.ScaleKeys("", (0f, Vector3.One));
            a.AddTrigger("grow", new AnimationClip("grow", 0.2f) { HoldLastFrame = hold }
                .ScaleKeys("", (0f, Vector3.One), (0.2f, new Vector3(2f))));
        });

        host.Step();
        Assert.True(animator.IsPlaying("idle"));
        animator.SetTrigger("grow");
        // "grow" is over after 20 frames; the other 20 show that the state reached afterwards is
        // stable.
        host.Step(40);

        Assert.Equal(hold ? "grow" : "idle", animator.CurrentClip?.Name);
        Assert.Equal(hold ? 2f : 1f, ring.Transform.LocalScale.X, 4);
    }

    /// <summary>
    /// Disabling pauses the clip with its time kept, unlike deactivating the object, which starts
    /// the idle clip over.
    /// </summary>
    [Fact]
    public void Disabled_animator_freezes_then_resumes_and_keeps_triggers_set_meanwhile()
    {
        int ends = 0;
        var (host, ring, animator) = Ring(0.01f, (_, a) =>
        {
            a.AddTrigger("grow", new AnimationClip("grow", 1f)
                .ScaleKeys("", (0f, Vector3.One), (1f, new Vector3(2f)))
                .OnEnd(() => ends++));
        });

        animator.SetTrigger("grow");
        host.Step(25);
        Assert.Equal(1.25f, ring.Transform.LocalScale.X, 3);

        animator.Enabled = false;
        // A value that no key of the clip produces, so a single write by the disabled animator
        // during the next 2 s would be seen.
        ring.Transform.LocalScale = new Vector3(5f);
        host.Step(200);
        Assert.Equal(5f, ring.Transform.LocalScale.X); // nothing drives the object
        Assert.Equal(0, ends);

        animator.Enabled = true;
        host.Step(25);
        Assert.Equal(1.5f, ring.Transform.LocalScale.X, 3); // carried on from 0.25 s

        animator.Enabled = false;
        animator.SetTrigger("grow");
        host.Step(10);
        // The pending trigger does not touch the paused time. It is acted on in the first step
        // after enabling, which restarts the clip and gives 0.01.
        Assert.Equal(0.5f, animator.CurrentTime, 3);
        animator.Enabled = true;
        host.Step();
        Assert.Equal(0.01f, animator.CurrentTime, 3);
        host.Step(200);
        // The first pass was cut off at 0.5 s, so the one end belongs to the second.
        Assert.Equal(1, ends);
    }

    /// <summary>
    /// An inactive object keeps the pending trigger but does not run it. After activation the 0.3 s
    /// clip is unfinished at 0.2 s and over by 0.4 s.
    /// </summary>
    [Fact]
    public void Destroy_trigger_fired_while_inactive_runs_on_activation_and_its_end_destroys_the_object_once()
    {
        int calls = 0;
        var (host, ring, animator) = Ring(1f / 300f, (obj, a) =>
        {
            a.AddTrigger("destroy", new AnimationClip("destroy", 0.3f)
                .ScaleKeys("", (0f, Vector3.One), (0.3f, Vector3.Zero))
                .OnEnd(() =>
                {
                    calls++;
                    obj.Scene.Destroy(obj);
                }));
        });

        ring.SetActive(false);
        animator.SetTrigger("destroy");
        host.StepSeconds(1.0);
        Assert.False(ring.IsDestroyed);

        ring.SetActive(true);
        host.StepSeconds(0.2);
        Assert.False(ring.IsDestroyed);
        host.StepSeconds(0.2);
        Assert.True(ring.IsDestroyed);
        // The last key is written before the end callback destroys the object, so it vanishes at
        // scale zero and not at the size of the frame before.
        Assert.Equal(Vector3.Zero, ring.Transform.LocalScale);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void Reactivated_object_starts_its_idle_clip_afresh()
    {
        var (host, ring, animator) = Ring(0.01f, (_, a) =>
        {
            a.IdleClip = new AnimationClip("open", 1f).ScaleKeys("", (0f, Vector3.Zero), (1f, Vector3.One));
        });

        host.Step(50);
        Assert.Equal(0.5f, animator.CurrentTime, 3);
        // No step runs between the two calls, so the switch itself must drop the progress of 0.5
        // s, without waiting for a frame to notice it.
        ring.SetActive(false);
        ring.SetActive(true);
        host.Step();
        Assert.Equal(0.01f, animator.CurrentTime, 3);
        Assert.Equal(0.01f, ring.Transform.LocalScale.X, 3);
    }

    /// <summary>
    /// An empty path means the ring itself. Other paths may skip levels: the badge sits at
    /// Body/Holder/Badge, yet both "Body/Badge" and "Badge" find it. A colour track drives
    /// whichever of the sprite, text or image component the target has.
    /// </summary>
    [Fact]
    public void Tracks_drive_scale_position_rotation_colour_active_flag_and_setters_on_children_by_path()
    {
        WorldText? label = null;
        SceneObject? badge = null;
        Image? panel = null;
        float width = -1f;
        var (host, ring, animator) = Ring(0.01f, (obj, a) =>
        {
            var body = obj.CreateChild("Body");
            badge = body.CreateChild("Holder").CreateChild("Badge");
            label = badge.AddComponent<WorldText>();
            panel = obj.CreateChild("Panel").AddComponent<Image>();
            a.AddTrigger("show", new AnimationClip("show", 1f)
                .ColorKeys("", (0f, Color.White), (1f, Color.Clear))
                .ColorKeys("Body/Badge", (0f, new Color(1f, 0f, 0f)), (0.5f, new Color(0f, 0f, 1f)))
                .ColorKeys("Panel", (0f, Color.Black), (1f, Color.White))
                .ActiveKeys("Badge", (0f, true), (0.5f, false))
                .PositionKeys("Body", (0f, Vector3.Zero), (1f, new Vector3(2f, -4f, 0f)))
                .RotationZKeys("", (0f, 0f), (1f, 90f))
                .FloatKeys(w => width = w, (0.2f, 0.1f), (0.6f, 0.5f)));
        });

        animator.SetTrigger("show");
        // At 0.25 s the label is halfway to its 0.5 s key, hence 0.5 red and 0.5 blue. The setter
        // track starts at 0.2 s, so it is (0.25 - 0.2) / 0.4 = 0.125 of the way from 0.1 to 0.5,
        // which is 0.15.
        host.Step(25);
        var sprite = ring.GetComponent<SpriteRenderer>()!;
        Assert.Equal(0.75f, sprite.Color.A, 3);
        Assert.Equal(0.75f, sprite.Color.R, 3);
        Assert.Equal(0.5f, label!.Color.R, 3);
        Assert.Equal(0.5f, label.Color.B, 3);
        Assert.Equal(0.25f, panel!.Color.G, 3);
        Assert.True(badge!.ActiveSelf);
        var bodyPosition = ring.FindChild("Body")!.Transform.LocalPosition;
        Assert.Equal(0.5f, bodyPosition.X, 3);
        Assert.Equal(-1f, bodyPosition.Y, 3);
        Assert.Equal(22.5f, ring.Transform.LocalEulerAngles.Z, 3);
        Assert.Equal(0.15f, width, 3);

        host.Step(50);
        Assert.False(badge.ActiveSelf);
        Assert.Equal(new Color(0f, 0f, 1f), label.Color);
        Assert.Equal(0.5f, width, 4); // held after the last key

        // Now 1.25 s in, beyond the end of the clip, so the exact last keys must have been written
        // and then left in place.
        host.Step(50);
        Assert.Equal(Color.Clear, sprite.Color);
        Assert.Equal(90f, ring.Transform.LocalEulerAngles.Z, 4);
    }

    [Fact]
    public void Track_on_a_missing_child_is_skipped()
    {
        var (host, ring, animator) = Ring(0.01f, (_, a) =>
        {
            // The unresolved track comes first, so if it threw or stopped the others, the ring
            // would keep its scale of 1 and not reach 2.
            a.IdleClip = new AnimationClip("idle", 0.5f)
                .ScaleKeys("Nowhere/Else", (0f, new Vector3(9f)))
                .ScaleKeys("", (0f, new Vector3(2f)));
        });

        host.Step(60);
        Assert.Equal(2f, ring.Transform.LocalScale.X);
    }

    [Fact]
    public void Animating_does_not_allocate()
    {
        float sink = 0f;
        var (host, ring, animator) = Ring(0.01f, (obj, a) =>
        {
            obj.CreateChild("Dot").AddComponent<SpriteRenderer>();
            a.IdleClip = new AnimationClip("idle", 0.3f) { Loop = true }
                .ScaleKeys("", (0f, Vector3.One), (0.3f, new Vector3(2f)))
                .ColorKeys("Dot", (0f, Color.White), (0.3f, Color.Black))
                .FloatKeys(v => sink = v, (0f, 0f), (0.3f, 1f))
                .OnEnd(() => sink += 1f);
            a.AddTrigger("hit", new AnimationClip("hit", 0.1f).PositionKeys("", (0f, Vector3.Zero), (0.1f, Vector3.One)));
        });
        host.Step(5);

        // Switching an object's active flag is the scene's business (and allocates there), so the
        // sweep below keeps to the tracks that only write values.
        // The first start of each clip sizes its target table; after that nothing allocates.
        animator.SetTrigger("hit");
        // Stepping the animator directly keeps the host's own allocations out of the count. One
        // second covers the whole "hit" clip and several idle loops, so one-time costs fall before
        // the measurement.
        for (int i = 0; i < 100; i++) animator.EngineStep(0.01f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++)
        {
            // "hit" takes 10 frames and the remaining 40 go to idle, longer than its 0.3 s loop.
            // The measured steps thus include trigger starts, returns to idle, loop wraps and end
            // events.
            if (i % 50 == 0) animator.SetTrigger("hit");
            animator.EngineStep(0.01f);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Proves that the setter track and end event really ran, as an animator that did nothing
        // would also allocate nothing.
        Assert.True(sink > 0f);
    }
}
