using System.Numerics;

namespace Tambrix.Engine;

/// <summary>
/// Owns every object and component of the one loaded scene, in creation order, and the
/// per-scene systems (routines, contacts, the interface's pointer handling). Services shared by
/// every scene load — time, input, random, application, screen — come from the loop.
/// </summary>
public sealed class Scene
{
    private readonly List<SceneObject> objects = [];
    private readonly List<Component> components = [];
    private readonly List<Component> pendingStart = [];
    private readonly List<Component> steppers = [];
    private readonly List<Component> updaters = [];
    private readonly List<AudioSource> audioSources = [];
    private readonly List<SceneObject> destroyQueue = [];
    private readonly List<SceneObject> built = [];
    private readonly Dictionary<Template, SceneObject> prototypes = [];
    private readonly Dictionary<Template, Stack<PooledCopy>> pools = [];
    private readonly List<PooledCopy> released = [];
    private List<object>? recording;
    private SceneObject? prototypeHolder;
    private int buildDepth;
    private int nextIndex;

    /// <param name="spareCalls">
    /// Finished <see cref="DelayedCall"/> routines, out of every list, to start again: the loop's,
    /// kept across scenes because the game loads its scene afresh for every run, and shared by
    /// whichever thread builds or runs them (a window builds its first scene on another core).
    /// </param>
    internal Scene(FrameTime time, InputState input, GameRandom random, Application application, Screen screen, AudioEngine audio, RequestQueue requests, int index, Stack<Routine> spareCalls)
    {
        Requests = requests;
        Time = time;
        Input = input;
        Random = random;
        Application = application;
        Screen = screen;
        Audio = audio;
        Index = index;
        Routines = new RoutineRunner(this, spareCalls);
        Contacts = new ContactSystem();
    }

    public FrameTime Time { get; }
    public InputState Input { get; }
    public GameRandom Random { get; }
    public Application Application { get; }
    public Screen Screen { get; }
    public AudioEngine Audio { get; }

    /// <summary>Where outside work finished on other threads comes back to the main thread.</summary>
    public RequestQueue Requests { get; }

    /// <summary>The number this scene was loaded by.</summary>
    public int Index { get; }

    public Camera? MainCamera { get; set; }

    public IReadOnlyList<SceneObject> Objects => objects;
    public IReadOnlyList<Component> Components => components;

    internal RoutineRunner Routines { get; }
    internal ContactSystem Contacts { get; }
    internal InterfaceState Interface { get; } = new();

    /// <summary>The control the keyboard and gamepad focus ring is on while the ring shows; the renderer draws the ring round it.</summary>
    public Selectable? FocusRingTarget => Interface is { FocusVisible: true, KeyFocus: { IsUsable: true } focus } ? focus : null;

    /// <summary>The focus ring's colour; the game keeps it in its theme's foreground.</summary>
    public Color FocusRingColor { get; set; } = Color.Black;

    /// <summary>
    /// The band between the control and its focus ring; the game keeps it in its theme's
    /// background, so the ring shows against it over a dimmed screen or a ring of colour too.
    /// </summary>
    public Color FocusRingHaloColor { get; set; } = Color.White;

    /// <summary>The player asked for less motion: a clip that has a calm version plays that instead, from its next start (<see cref="AnimationClip.Calm"/>).</summary>
    public bool ReducedMotion { get; set; }

    internal List<Component> Steppers => steppers;

    /// <summary>The components with an Update or a LateUpdate of their own, in creation order: most have neither.</summary>
    internal List<Component> Updaters => updaters;

    /// <summary>The sound sources, in creation order, for the mix.</summary>
    internal List<AudioSource> AudioSources => audioSources;
    internal List<Component> PendingStart => pendingStart;

    /// <summary>
    /// Grows whenever a component may have become ready to start: it joined the waiting list, woke
    /// or was enabled. While it stands where the last look at the list left it, nobody waiting can
    /// start, and the loop need not walk the list (mostly the hidden interface's) every step.
    /// </summary>
    internal long StartEpoch { get; private set; }

    /// <summary>The <see cref="StartEpoch"/> at which the loop last looked at the waiting list.</summary>
    internal long StartsLookedAt { get; set; } = -1;

    /// <summary>Set by <see cref="LoadScene"/>; the loop rebuilds the scene at the end of the frame.</summary>
    public int? RequestedLoad { get; private set; }

    /// <summary>An error inside a callback; the loop decides whether to log it or stop.</summary>
    internal Action<Exception>? ErrorSink { get; set; }

    public SceneObject CreateObject(string name, SceneObject? parent = null)
    {
        var obj = new SceneObject(this, name, nextIndex++) { Building = buildDepth > 0 };
        objects.Add(obj);
        recording?.Add(obj);
        if (obj.Building) built.Add(obj);
        if (parent is not null) obj.SetParent(parent);
        return obj;
    }

    /// <summary>
    /// Builds a fresh copy of the template at a world position and rotation (Euler degrees), or
    /// for a reusable template hands out a destroyed copy put back as built, which from here on
    /// is indistinguishable from a fresh one: new creation order (last in every list, as if just
    /// made), objects and lifecycle as built, every component reset by its own
    /// <see cref="IReusable.ResetForReuse"/>, no routines, no contacts.
    /// Its components are initialised (the active ones get Awake and OnEnable) before this returns.
    /// </summary>
    public SceneObject Instantiate(Template template, Vector3 position, Vector3 eulerDegrees = default, SceneObject? parent = null)
    {
        BeginBuild();
        SceneObject root;
        try
        {
            root = template.Reusable > 0 && pools.TryGetValue(template, out var free) && free.Count > 0 ? Revive(free.Pop()) : Build(template);
            if (parent is not null) root.SetParent(parent);
            root.Transform.Position = position;
            root.Transform.LocalEulerAngles = eulerDegrees;
        }
        finally
        {
            EndBuild();
        }
        return root;
    }

    /// <summary>
    /// Fills the pool of a reusable template up to <see cref="Template.Reusable"/> copies. The copies
    /// never join the scene until handed out, so this runs no callback and draws no random number;
    /// call it while the scene is built, where allocating is expected. A template with a component
    /// that is not <see cref="IReusable"/> keeps no copies.
    /// </summary>
    public void Prewarm(Template template)
    {
        var free = PoolOf(template);
        while (free.Count < template.Reusable)
        {
            int first = objects.Count;
            buildDepth++;
            var copy = Build(template).Copy;
            buildDepth--;
            // It never ran: it leaves again without callbacks, swept out of the lists below.
            for (int i = first; i < objects.Count; i++)
            {
                objects[i].IsDestroyed = true;
                foreach (var c in objects[i].Components) c.IsDestroyed = true;
            }
            // A copy with a part that cannot be reused is built afresh whenever asked for.
            if (copy is null) break;
            free.Push(copy);
        }
        built.RemoveAll(static o => o.IsDestroyed);
        Sweep();
    }

    private Stack<PooledCopy> PoolOf(Template template)
    {
        if (!pools.TryGetValue(template, out var free))
        {
            free = new Stack<PooledCopy>(Math.Max(template.Reusable, 1));
            pools[template] = free;
        }
        return free;
    }

    /// <summary>Runs the builder; a reusable template's copy also records its parts and their objects as built.</summary>
    private SceneObject Build(Template template)
    {
        if (template.Reusable <= 0) return template.Build(this);
        var outer = recording;
        var parts = new List<object>();
        recording = parts;
        SceneObject root;
        try
        {
            root = template.Build(this);
        }
        finally
        {
            recording = outer;
        }
        outer?.AddRange(parts);
        root.Copy = PooledCopy.Of(template, root, parts);
        return root;
    }

    /// <summary>Puts a pooled copy back as built and enters its parts into the scene in their creation order, with new creation numbers.</summary>
    private SceneObject Revive(PooledCopy copy)
    {
        copy.Reset();
        var parts = copy.CreationOrder;
        for (int i = 0; i < parts.Count; i++)
        {
            if (parts[i] is SceneObject o)
            {
                o.CreationIndex = nextIndex++;
                o.Building = true;
                objects.Add(o);
                built.Add(o);
                recording?.Add(o);
                continue;
            }
            var c = (Component)parts[i];
            c.CreationIndex = nextIndex++;
            components.Add(c);
            pendingStart.Add(c);
            StartEpoch++;
            if (c is Collider col) Contacts.Add(col);
            if (c.HasEngineStep) steppers.Add(c);
            Sort(c);
            recording?.Add(c);
        }
        return copy.Root;
    }

    /// <summary>
    /// One copy of the template kept inactive for reading its values (sizes, curves, colours);
    /// it never runs, is never found by name or tag, and survives until the scene is rebuilt.
    /// </summary>
    public SceneObject Prototype(Template template)
    {
        if (prototypes.TryGetValue(template, out var existing)) return existing;
        if (prototypeHolder is null)
        {
            prototypeHolder = CreateObject("(templates)");
            prototypeHolder.SetActive(false);
        }
        var proto = Instantiate(template, Vector3.Zero, default, prototypeHolder);
        prototypes[template] = proto;
        return proto;
    }

    /// <summary>Queues the object (and its children) for removal at the end of the frame.</summary>
    public void Destroy(SceneObject obj)
    {
        if (obj.DestroyQueued || obj.IsDestroyed) return;
        obj.DestroyQueued = true;
        destroyQueue.Add(obj);
    }

    /// <summary>The first active object with this name, in creation order.</summary>
    public SceneObject? Find(string name)
    {
        foreach (var o in objects)
            if (!o.IsDestroyed && o.Name == name && o.ActiveInHierarchy) return o;
        return null;
    }

    /// <summary>The first active object with this tag, in creation order.</summary>
    public SceneObject? FindWithTag(string tag)
    {
        foreach (var o in objects)
            if (!o.IsDestroyed && o.Tag == tag && o.ActiveInHierarchy) return o;
        return null;
    }

    /// <summary>Every active object with this tag, in creation order.</summary>
    public List<SceneObject> FindAllWithTag(string tag)
    {
        var list = new List<SceneObject>();
        foreach (var o in objects)
            if (!o.IsDestroyed && o.Tag == tag && o.ActiveInHierarchy) list.Add(o);
        return list;
    }

    /// <summary>First component of this type on any active object, in creation order.</summary>
    public T? FindComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed && c.Owner.ActiveInHierarchy) return t;
        return null;
    }

    /// <summary>Asks for the scene to be rebuilt from scratch at the end of this frame.</summary>
    public void LoadScene(int index) => RequestedLoad = index;

    internal void BeginBuild() => buildDepth++;

    internal void EndBuild()
    {
        if (--buildDepth > 0) return;
        int count = built.Count;
        for (int i = 0; i < count; i++) built[i].Building = false;
        // Initialise in creation order; objects made by these callbacks initialise themselves.
        for (int i = 0; i < count; i++)
        {
            var o = built[i];
            if (o.IsDestroyed || !o.ActiveInHierarchy) continue;
            var list = o.Components;
            int n = list.Count;
            for (int k = 0; k < n && k < list.Count; k++) Activate(list[k]);
        }
        built.RemoveRange(0, count);
    }

    /// <summary>
    /// Called once the scene is built: gives its lists room for twice what it holds now, so the
    /// objects that come and go in play (copies handed out, panels shown, routines started) do
    /// not grow them. A scene is loaded afresh for every run, so this growth would recur.
    /// </summary>
    internal void ReserveForPlay()
    {
        int n = components.Count * 2;
        objects.EnsureCapacity(objects.Count * 2);
        components.EnsureCapacity(n);
        pendingStart.EnsureCapacity(n);
        steppers.EnsureCapacity(steppers.Count * 2 + 16);
        updaters.EnsureCapacity(updaters.Count * 2 + 16);
        audioSources.EnsureCapacity(audioSources.Count * 2 + 16);
        destroyQueue.EnsureCapacity(64);
        built.EnsureCapacity(64);
        released.EnsureCapacity(64);
        Routines.Reserve(64);
        Contacts.Reserve();
        int controls = 0, canvasCount = 0;
        foreach (var c in components)
        {
            if (c is Selectable) controls++;
            else if (c is Canvas) canvasCount++;
        }
        Interface.Reserve(controls, canvasCount);
    }

    private void Sort(Component c)
    {
        if (c.HasUpdate || c.HasLateUpdate) updaters.Add(c);
        if (c is AudioSource source) audioSources.Add(source);
    }

    internal void ComponentAdded(Component c)
    {
        c.CreationIndex = nextIndex++;
        components.Add(c);
        recording?.Add(c);
        c.JoinedObject();
        pendingStart.Add(c);
        StartEpoch++;
        if (c is Collider col) Contacts.Add(col);
        if (c.HasEngineStep) steppers.Add(c);
        Sort(c);
        if (!c.Owner.Building && c.Owner.ActiveInHierarchy) Activate(c);
    }

    internal void HierarchyActivationChanged(SceneObject root, bool active)
    {
        // Index loops over a count taken first: a callback may add components or children, and
        // flags flip often enough (animations, panels) that copying the lists would show up.
        var list = root.Components;
        int count = list.Count;
        for (int i = 0; i < count && i < list.Count; i++)
        {
            var c = list[i];
            if (active) Activate(c);
            else if (c.Awoken && c.Enabled && !c.IsDestroyed) Call(c, Lifecycle.OnDisable);
        }
        var children = root.Children;
        int childCount = children.Count;
        for (int i = 0; i < childCount && i < children.Count; i++)
        {
            var child = children[i];
            if (child.ActiveSelf && !child.Building) HierarchyActivationChanged(child, active);
        }
    }

    private void Activate(Component c)
    {
        if (c.IsDestroyed || !c.Owner.ActiveInHierarchy) return;
        if (!c.Awoken)
        {
            c.Awoken = true;
            Call(c, Lifecycle.Awake);
        }
        if (c.Enabled && c.Owner.ActiveInHierarchy) Call(c, Lifecycle.OnEnable);
    }

    /// <summary>Runs the queued destroys; destroys queued by these callbacks run too.</summary>
    internal void ProcessDestroys()
    {
        if (destroyQueue.Count == 0) return;
        for (int i = 0; i < destroyQueue.Count; i++) DestroyNow(destroyQueue[i]);
        destroyQueue.Clear();
        Sweep();
        // Only now, out of every list, may a destroyed copy be handed out again.
        foreach (var copy in released) PoolOf(copy.Template).Push(copy);
        released.Clear();
    }

    private void Sweep()
    {
        objects.RemoveAll(static o => o.IsDestroyed);
        components.RemoveAll(static c => c.IsDestroyed);
        pendingStart.RemoveAll(static c => c.IsDestroyed);
        steppers.RemoveAll(static c => c.IsDestroyed);
        updaters.RemoveAll(static c => c.IsDestroyed);
        audioSources.RemoveAll(static c => c.IsDestroyed);
        Contacts.RemoveDestroyed();
    }

    private void DestroyNow(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        bool wasActive = obj.ActiveInHierarchy;
        var list = obj.Components;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.IsDestroyed) continue;
            if (wasActive && c.Awoken && c.Enabled) Call(c, Lifecycle.OnDisable);
            if (c.Awoken) Call(c, Lifecycle.OnDestroy);
            c.IsDestroyed = true;
            Routines.EndOwnedBy(c);
        }
        obj.IsDestroyed = true;
        if (obj.Copy is { } copy) released.Add(copy);
        // Children stay listed: only the root of a destroy leaves its (living) parent.
        var children = obj.Children;
        for (int i = 0; i < children.Count; i++) DestroyNow(children[i]);
        if (obj.Parent is { IsDestroyed: false }) obj.DetachFromParent();
    }

    /// <summary>Destroys everything; used when the scene is rebuilt.</summary>
    internal void DestroyAll()
    {
        foreach (var o in objects)
            if (o.Parent is null) Destroy(o);
        ProcessDestroys();
    }

    /// <summary>Runs one lifecycle callback, handing an exception to the loop's sink when there is one.</summary>
    internal void Call(Component c, Lifecycle which)
    {
        if (which is Lifecycle.Awake or Lifecycle.OnEnable) StartEpoch++;
        try
        {
            switch (which)
            {
                case Lifecycle.Awake: c.Awake(); break;
                case Lifecycle.OnEnable: c.OnEnable(); break;
                case Lifecycle.OnDisable: c.OnDisable(); break;
                case Lifecycle.OnDestroy: c.OnDestroy(); break;
            }
        }
        catch (Exception e) when (ErrorSink is not null)
        {
            ErrorSink(e);
        }
    }

    internal enum Lifecycle
    {
        Awake,
        OnEnable,
        OnDisable,
        OnDestroy,
    }
}
