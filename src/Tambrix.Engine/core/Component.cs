using System.Diagnostics.CodeAnalysis;

namespace Tambrix.Engine;

/// <summary>
/// Behaviour or data attached to a scene object. Every callback is optional.
/// <para>Order: <see cref="Awake"/> when the object is first active, <see cref="OnEnable"/> each time it
/// becomes enabled and active, <see cref="Start"/> before its first <see cref="Update"/>, then per frame
/// <see cref="Update"/> and <see cref="LateUpdate"/>; <see cref="OnDisable"/> and <see cref="OnDestroy"/>
/// when it leaves. Contacts, focus changes and screen resizes arrive as they happen in the frame.</para>
/// </summary>
[DynamicallyAccessedMembers(UpdateOverrides.Lookup)]
public abstract class Component
{
    private SceneObject? owner;
    private bool enabled = true;

    protected Component() => (HasUpdate, HasLateUpdate) = UpdateOverrides.Of(GetType());

    /// <summary>The type has an <see cref="Update"/> of its own.</summary>
    internal bool HasUpdate { get; }

    /// <summary>The type has a <see cref="LateUpdate"/> of its own.</summary>
    internal bool HasLateUpdate { get; }

    public SceneObject Owner => owner ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object.");

    public Transform Transform => Owner.Transform;

    public Scene Scene => Owner.Scene;

    public FrameTime Time => Owner.Scene.Time;

    public InputState Input => Owner.Scene.Input;

    /// <summary>The game's shared random generator.</summary>
    public GameRandom Random => Owner.Scene.Random;

    public bool Attached => owner is not null;

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (owner is null || !Awoken || !owner.ActiveInHierarchy || IsDestroyed) return;
            owner.Scene.Call(this, value ? Scene.Lifecycle.OnEnable : Scene.Lifecycle.OnDisable);
        }
    }

    /// <summary>Enabled and on an active object.</summary>
    public bool IsActiveAndEnabled => enabled && owner is { ActiveInHierarchy: true, IsDestroyed: false };

    public bool IsDestroyed { get; internal set; }

    internal bool Awoken { get; set; }

    internal bool Started { get; set; }

    internal int CreationIndex { get; set; }

    internal void Attach(SceneObject o) => owner = o;

    /// <summary>Starts a routine owned by this component. It runs at once up to its first wait.</summary>
    public Routine StartRoutine(IEnumerator<Wait> body) => Scene.Routines.Start(this, body);

    /// <summary>
    /// Calls <paramref name="action"/> <paramref name="seconds"/> later, exactly as a routine
    /// owned by this component that did <c>yield return Wait.Seconds(seconds)</c> and then the
    /// call, but without garbage: keep the delegate in a field made when the component is.
    /// </summary>
    public void RunAfter(float seconds, Action action) => Scene.Routines.StartDelayedCall(this, seconds, action);

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnContactBegin(Collider other) { }
    protected internal virtual void OnContactEnd(Collider other) { }
    protected internal virtual void OnApplicationFocus(bool focused) { }

    /// <summary>
    /// The window's drawable size changed (<see cref="Scene.Screen"/> has the new one): anything
    /// worked out from it is stale. Arrives at the start of the next frame, beside focus changes,
    /// and reaches every awake component, active or not, so one that comes back later is right too.
    /// </summary>
    protected internal virtual void OnScreenResize() { }

    /// <summary>The program is about to end (window closed, frames done): the last moment to keep anything.</summary>
    protected internal virtual void OnApplicationQuit() { }
    protected internal virtual void OnDestroy() { }

    /// <summary>Engine work after routines and before <see cref="LateUpdate"/> (animation, particles, video).</summary>
    internal virtual bool HasEngineStep => false;

    internal virtual void EngineStep(float dt) { }

    /// <summary>Right after the component joins its object, its initial values set: engine parts size their buffers here, while the scene is built.</summary>
    internal virtual void JoinedObject() { }

    /// <summary>A reusable copy's template has just built it: an engine part keeps what its builder set, for <see cref="IReusable.ResetForReuse"/>.</summary>
    internal virtual void RememberAsBuilt() { }

    /// <summary>Back to not awake, not started, not destroyed, enabled as built: a reused copy's lifecycle starts over.</summary>
    internal void RestoreLifecycle(bool enabledAsBuilt)
    {
        enabled = enabledAsBuilt;
        Awoken = false;
        Started = false;
        IsDestroyed = false;
    }
}
