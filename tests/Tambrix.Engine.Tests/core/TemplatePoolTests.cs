using System.Numerics;

namespace Tambrix.Engine.Tests;

/// <summary>A reusable template's copies come back exactly as built, in a fresh copy's place in every order, and cost nothing.</summary>
public sealed class TemplatePoolTests
{
    /// <summary>State of every kind a component collects while it lives: fields, a list, a curve and a gradient changed in place, a routine, contacts.</summary>
    private sealed class Worker : Component, IReusable
    {
        private static readonly Curve BuiltWidth = Curve.Constant(1f);
        private static readonly ColorGradient BuiltTint = new();

        public List<string>? Journal;
        public string Label = "";
        public int Designed = 7;
        public readonly List<int> Seen = [];
        public readonly Curve Width = Curve.Constant(1f);
        public readonly ColorGradient Tint = new();
        public SceneObject Part = null!;
        public SceneObject Hidden = null!;
        private int updates;
        private bool started;

        public int Updates => updates;

        public bool HasStarted => started;

        public void ResetForReuse()
        {
            Journal = null;
            Label = "";
            Designed = 7;
            Seen.Clear();
            Width.CopyFrom(BuiltWidth);
            Tint.CopyFrom(BuiltTint);
            updates = 0;
            started = false;
        }

        protected internal override void Awake() => Journal?.Add($"{Label}.Awake");

        protected internal override void OnEnable() => Journal?.Add($"{Label}.OnEnable");

        protected internal override void Start()
        {
            started = true;
            Journal?.Add($"{Label}.Start");
            StartRoutine(Later());
        }

        protected internal override void Update()
        {
            updates++;
            Seen.Add(updates);
            Designed++;
            Width.SetValue(1, updates);
            Span<GradientColorKey> colors = [new(Color.White, 0f), new(Color.Black, 0.4f), new(Color.Black, 0.6f), new(Color.White, 1f)];
            Span<GradientAlphaKey> alphas = [new(1f, 0f), new(1f, 1f)];
            Tint.SetKeys(colors, alphas);
            Journal?.Add($"{Label}.Update");
        }

        protected internal override void OnContactBegin(Collider other) => Journal?.Add($"{Label}.Begin:{other.Owner.Name}");

        private IEnumerator<Wait> Later()
        {
            yield return Wait.Seconds(1f);
            Journal?.Add($"{Label}.Later");
        }
    }

    private static SceneObject Build(Scene scene)
    {
        var root = scene.CreateObject("worker");
        root.Tag = "Worker";
        var part = root.CreateChild("part", new Vector3(0f, 2f, 0f));
        part.AddComponent(new CircleCollider { Radius = 0.5f });
        var hidden = root.CreateChild("hidden");
        hidden.SetActive(false);
        root.AddComponent(new CircleCollider { Radius = 0.5f });
        root.AddComponent(new Worker { Part = part, Hidden = hidden });
        return root;
    }

    private static readonly Template Fresh = new("worker", Build);

    private static readonly Template Reused = new("worker", Build) { Reusable = 2 };

    /// <summary>A component that does not say how it resets.</summary>
    private sealed class Keeper : Component
    {
        public int Kept;
    }

    private static readonly Template WithKeeper = new("keeper", scene =>
    {
        var root = Build(scene);
        root.CreateChild("keeper").AddComponent(new Keeper());
        return root;
    })
    { Reusable = 2 };

    /// <summary>Lives a copy through a few frames: it changes every kind of state, loses a part and shows another, then goes.</summary>
    private static void LiveAndDie(HeadlessHost host, SceneObject copy)
    {
        copy.Transform.LocalScale = new Vector3(3f, 3f, 1f);
        copy.Name = "renamed";
        var worker = copy.GetComponent<Worker>()!;
        worker.Enabled = false;
        worker.Enabled = true;
        host.Step(5);
        worker.Hidden.SetActive(true);
        host.Scene.Destroy(worker.Part);
        host.Step(2);
        host.Scene.Destroy(copy);
        host.Step();
    }

    private static string Describe(SceneObject root)
    {
        var w = root.GetComponent<Worker>()!;
        var part = root.FindChild("part");
        return string.Join("|",
            root.Name, root.Tag, root.Transform.Position, root.Transform.LocalScale, root.ActiveSelf, root.Children.Count,
            part?.Transform.LocalPosition, part?.GetComponent<CircleCollider>()?.Radius, w.Hidden.ActiveSelf,
            w.Designed, w.Updates, w.HasStarted, w.Enabled, string.Join(",", w.Seen), w.Width.Evaluate(1f), w.Tint.ColorKeys.Count, w.Tint.Evaluate(0.5f));
    }

    [Fact]
    public void A_reused_copy_is_handed_out_exactly_as_a_fresh_one_would_be()
    {
        var journal = new List<string>();
        var host = new HeadlessHost(_ => { });
        var first = host.Scene.Instantiate(Reused, Vector3.Zero);
        first.GetComponent<Worker>()!.Journal = journal;
        LiveAndDie(host, first);
        Assert.Contains(".Update", journal);

        // The destroyed copy comes back; compared with a fresh copy at the same moment, nothing tells them apart.
        var again = host.Scene.Instantiate(Reused, new Vector3(4f, 0f, 0f));
        var fresh = host.Scene.Instantiate(Fresh, new Vector3(4f, 0f, 0f));
        Assert.Same(first, again);
        Assert.False(again.IsDestroyed);
        Assert.Equal(Describe(fresh), Describe(again));
        Assert.Same(again.FindChild("part"), again.GetComponent<Worker>()!.Part);

        host.Step(3);
        Assert.Equal(Describe(fresh), Describe(again));
        // Found by tag in creation order: the reused copy counts as made before the fresh one, as it was.
        Assert.Equal([again, fresh], host.Scene.FindAllWithTag("Worker"));
    }

    [Fact]
    public void A_reused_copy_runs_its_lifecycle_afresh_without_the_old_routines_or_contacts()
    {
        var journal = new List<string>();
        var host = new HeadlessHost(scene => scene.CreateObject("wall").AddComponent(new CircleCollider { Radius = 0.5f }));
        var first = host.Scene.Instantiate(Reused, Vector3.Zero);
        var w = first.GetComponent<Worker>()!;
        w.Journal = journal;
        w.Label = "old";
        host.Step();
        Assert.Contains("old.Start", journal);
        Assert.Contains("old.Begin:wall", journal);
        host.Scene.Destroy(first);
        host.Step();

        var later = host.Scene.CreateObject("later").AddComponent(new Probe(journal, "later"));
        var again = host.Scene.Instantiate(Reused, Vector3.Zero);
        var w2 = again.GetComponent<Worker>()!;
        Assert.Same(w, w2);
        // Put back as built: the journal and label set after building are gone with the old life.
        Assert.Null(w2.Journal);
        w2.Journal = journal;
        w2.Label = "new";
        journal.Clear();
        host.StepSeconds(1.5);

        // Start and the first updates in creation order: the object made in between goes first;
        // the overlap it already had counts as new; the old life's routine never resumes, the new one does.
        Assert.Equal(["later.Start", "new.Start", "new.Begin:wall", "later.Update", "new.Update"], journal.Take(5));
        Assert.DoesNotContain("old.Later", journal);
        Assert.Single(journal, "new.Later");
        Assert.Single(journal, "new.Begin:wall");
    }

    [Fact]
    public void Prewarmed_copies_run_nothing_and_reusing_them_allocates_nothing()
    {
        var journal = new List<string>();
        var host = new HeadlessHost(scene => scene.Prewarm(Reused));
        int before = host.Scene.Random.Range(0, 1_000_000);
        Assert.DoesNotContain(host.Scene.Objects, o => o.Name == "worker");

        // A first lap through both copies, then laps that must allocate nothing at all.
        for (int lap = 0; lap < 4; lap++)
        {
            long start = GC.GetAllocatedBytesForCurrentThread();
            var a = host.Scene.Instantiate(Reused, Vector3.Zero);
            var b = host.Scene.Instantiate(Reused, Vector3.One);
            host.Scene.Destroy(a);
            host.Scene.Destroy(b);
            host.Scene.ProcessDestroys();
            long used = GC.GetAllocatedBytesForCurrentThread() - start;
            if (lap > 0) Assert.Equal(0, used);
        }
        Assert.Empty(journal);

        // The shared generator was not touched by building the copies.
        var replay = new HeadlessHost(_ => { });
        Assert.Equal(before, replay.Scene.Random.Range(0, 1_000_000));
    }

    [Fact]
    public void A_copy_with_a_part_that_cannot_reset_itself_is_built_afresh_each_time()
    {
        var host = new HeadlessHost(scene => scene.Prewarm(WithKeeper));
        Assert.DoesNotContain(host.Scene.Objects, o => o.Name == "worker");
        var first = host.Scene.Instantiate(WithKeeper, Vector3.Zero);
        first.FindChild("keeper")!.GetComponent<Keeper>()!.Kept = 5;
        host.Scene.Destroy(first);
        host.Step();

        var next = host.Scene.Instantiate(WithKeeper, Vector3.Zero);
        Assert.NotSame(first, next);
        Assert.Equal(0, next.FindChild("keeper")!.GetComponent<Keeper>()!.Kept);
        Assert.True(first.IsDestroyed);
    }
}
