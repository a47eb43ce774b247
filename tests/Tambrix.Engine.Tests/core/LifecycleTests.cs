/*
 * Pins down when components wake, start, update and are torn down, and how lookups, focus, scene
 * loads and frame time behave around that. The tests build a scene in the HeadlessHost
 * constructor, step whole frames and, where order matters, compare the log that Probe components
 * write. Clearing the log between steps limits a comparison to what follows. The last test
 * measures allocations instead.
 */
namespace Tambrix.Engine.Tests;

public sealed class LifecycleTests
{
    [Fact]
    public void First_frame_runs_start_before_update_before_late_update_and_end_of_frame_routines_last()
    {
        var log = new List<string>();
        var host = new HeadlessHost(scene =>
        {
            var a = scene.CreateObject("a").AddComponent(new Probe(log, "a"));
            scene.CreateObject("b").AddComponent(new Probe(log, "b"));
            a.OnUpdate = () =>
            {
                // Started from inside an update, the routine reaches its yield before the frame is
                // over and can resume at the end of the same frame.
                if (a.Time.FrameCount == 1) a.StartRoutine(EndOfFrame(log));
            };
        });

        // Building wakes everything before the first frame.
        Assert.Equal(["a.Awake", "a.OnEnable", "b.Awake", "b.OnEnable"], log);
        log.Clear();
        host.Step();
        Assert.Equal(["a.Start", "b.Start", "a.Update", "b.Update", "a.LateUpdate", "b.LateUpdate", "end-of-frame"], log);

        static IEnumerator<Wait> EndOfFrame(List<string> log)
        {
            yield return Wait.EndOfFrame;
            log.Add("end-of-frame");
        }
    }

    [Fact]
    public void Object_created_during_update_wakes_at_once_and_starts_next_frame()
    {
        var log = new List<string>();
        Probe? spawner = null;
        var host = new HeadlessHost(scene => spawner = scene.CreateObject("spawner").AddComponent(new Probe(log, "s")));
        spawner!.OnUpdate = () =>
        {
            // Without the frame check the second step would create another late object, whose
            // Awake would break the exact list below.
            if (spawner.Time.FrameCount == 1) spawner.Scene.CreateObject("late").AddComponent(new Probe(log, "late"));
        };
        host.Step();
        Assert.Contains("late.Awake", log);
        Assert.DoesNotContain("late.Start", log);
        Assert.DoesNotContain("late.Update", log);
        log.Clear();
        host.Step();
        Assert.Equal(["late.Start", "s.Update", "late.Update", "s.LateUpdate", "late.LateUpdate"], log);
    }

    [Fact]
    public void Destroy_takes_effect_at_end_of_frame_with_children_and_owned_routines_run_finally()
    {
        var log = new List<string>();
        Probe? root = null;
        var host = new HeadlessHost(scene =>
        {
            var obj = scene.CreateObject("root");
            root = obj.AddComponent(new Probe(log, "root"));
            obj.CreateChild("child").AddComponent(new Probe(log, "child"));
        });
        host.Step();
        // An iterator's finally runs on disposal only once its try has been entered, so the
        // routine must reach its first yield before the destroy comes.
        root!.StartRoutine(Forever(log));
        // Set after the first step, so the starts are already past. The request falls in the
        // middle of the frame: the child's Update comes after it and still runs.
        root.OnUpdate = () => root.Scene.Destroy(root.Owner);
        log.Clear();
        host.Step();

        // Update and LateUpdate of that frame still run; the destroy comes after.
        Assert.Equal(
            ["root.Update", "child.Update", "root.LateUpdate", "child.LateUpdate",
             "root.OnDisable", "root.OnDestroy", "finally", "child.OnDisable", "child.OnDestroy"], log);
        Assert.Null(host.Scene.Find("root"));
        Assert.Null(host.Scene.Find("child"));
        log.Clear();
        // Further frames must find nothing left to update or resume.
        host.Step(3);
        Assert.Empty(log);

        static IEnumerator<Wait> Forever(List<string> log)
        {
            try
            {
                while (true) yield return Wait.NextFrame;
            }
            finally
            {
                log.Add("finally");
            }
        }
    }

    [Fact]
    public void Inactive_object_wakes_on_first_activation_only_and_disables_with_its_parent()
    {
        var log = new List<string>();
        SceneObject? parent = null, child = null;
        var host = new HeadlessHost(scene =>
        {
            parent = scene.CreateObject("parent");
            child = parent.CreateChild("child");
            child.AddComponent(new Probe(log, "c"));
            // Switched off after its component was added, yet the log stays empty: waking waits
            // until the build has finished.
            child.SetActive(false);
        });
        Assert.Empty(log);
        child!.SetActive(true);
        Assert.Equal(["c.Awake", "c.OnEnable"], log);
        log.Clear();
        parent!.SetActive(false);
        // Under an inactive parent the child's own flag has no effect on its components, so
        // neither call logs. OnEnable comes when the parent returns, without a second Awake.
        child.SetActive(false);
        child.SetActive(true);
        Assert.Equal(["c.OnDisable"], log);
        parent.SetActive(true);
        Assert.Equal(["c.OnDisable", "c.OnEnable"], log);
        Assert.Same(child, host.Scene.Find("child"));
    }

    [Fact]
    public void Find_skips_inactive_objects_and_all_by_tag_keeps_creation_order()
    {
        var host = new HeadlessHost(scene =>
        {
            scene.CreateObject("one").Tag = "Circle";
            var hidden = scene.CreateObject("two");
            hidden.Tag = "Circle";
            hidden.SetActive(false);
            scene.CreateObject("three").Tag = "Circle";
        });
        // The hidden object has the same tag and was made between the other two, so the list
        // checks both the skipping and the order.
        Assert.Equal(["one", "three"], host.Scene.FindAllWithTag("Circle").Select(o => o.Name));
        Assert.Equal("one", host.Scene.FindWithTag("Circle")!.Name);
        Assert.Null(host.Scene.Find("two"));
    }

    [Fact]
    public void Component_lookup_in_children_includes_inactive_only_when_asked()
    {
        SceneObject? root = null;
        _ = new HeadlessHost(scene =>
        {
            root = scene.CreateObject("root");
            var hidden = root.CreateChild("hidden");
            hidden.AddComponent(new SpriteRenderer());
            hidden.SetActive(false);
        });
        // The only SpriteRenderer sits on the inactive child, so the plain lookup answers null.
        Assert.Null(root!.GetComponentInChildren<SpriteRenderer>());
        Assert.NotNull(root.GetComponentInChildren<SpriteRenderer>(includeInactive: true));
    }

    [Fact]
    public void Focus_changes_reach_components_at_the_next_frame_once()
    {
        var log = new List<string>();
        var host = new HeadlessHost(scene => scene.CreateObject("a").AddComponent(new Probe(log, "a")));
        host.Step();
        log.Clear();
        // Three changes between two frames become one call with the last value, False, ahead of
        // the frame's other entries.
        host.SetFocus(false);
        host.SetFocus(true);
        host.SetFocus(false);
        host.Step();
        Assert.Equal("a.Focus:False", log[0]);
        Assert.Single(log, e => e.Contains("Focus"));
    }

    [Fact]
    public void Scene_load_rebuilds_every_object_and_keeps_loop_wide_state()
    {
        var log = new List<string>();
        int builds = 0;
        var host = new HeadlessHost(scene =>
        {
            // The count names the generation: p1 belongs to the first build and p2 to the reload,
            // so the log tells whose OnDestroy ran.
            builds++;
            scene.CreateObject("thing").AddComponent(new Probe(log, $"p{builds}"));
        });
        host.Step();
        var first = host.Scene;
        first.Random.Seed(7);
        // This requests the load; the step that follows carries it out. The old scene stays in
        // first for the comparison.
        first.LoadScene(0);
        host.Step();
        Assert.Equal(2, builds);
        Assert.NotSame(first, host.Scene);
        Assert.Contains("p1.OnDestroy", log);
        Assert.Single(host.Scene.Objects);
        // The seed was set through the old scene and is read from the new one, so this state
        // outlives the load.
        Assert.Equal(7, host.Scene.Random.LastSeed);
        // The first build counts as a load too, hence 2.
        Assert.Equal(2, host.Loop.SceneLoads);
    }

    [Fact]
    public void Frame_time_is_capped_after_a_stall()
    {
        var host = new HeadlessHost(_ => { }, fixedDeltaTime: 2.5f);
        host.Step();
        // A frame of 2.5 s exceeds the cap, so the game is told MaxFrameTime instead.
        Assert.Equal(GameLoop.MaxFrameTime, host.Loop.Time.DeltaTime);
    }

    [Fact]
    public void Flipping_active_flags_and_stepping_frames_allocates_nothing()
    {
        SceneObject? panel = null;
        var host = new HeadlessHost(scene =>
        {
            panel = scene.CreateObject("panel");
            panel.AddComponent(new SpriteRenderer());
            panel.CreateChild("label").AddComponent(new WorldText());
            scene.CreateObject("ring").AddComponent(new CircleCollider());
        });
        // Ten frames run first, so that one-time allocations of starting up fall outside the
        // measurement.
        host.Step(10);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++)
        {
            // Even passes switch on, odd ones off. The first changes nothing, since the panel is
            // already active; the other 999 are real flips.
            panel!.SetActive(i % 2 == 0);
            host.Loop.RunFrame(1f / 300f);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
