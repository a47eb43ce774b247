/*
 * Lets a test check the order of callbacks across several components: probes given the same list
 * append to it as they are called, each entry starting with the probe's name.
 */
namespace Tambrix.Engine.Tests;

/// <summary>A component that writes every callback it gets into a shared journal.</summary>
internal sealed class Probe : Component
{
    /// <summary>
    /// The caller's own list, not a copy, so the test reads entries as they arrive.
    /// </summary>
    private readonly List<string> journal;
    private readonly string name;

    public Probe(List<string> journal, string name)
    {
        this.journal = journal;
        this.name = name;
    }

    public Action? OnUpdate { get; set; }

    protected internal override void Awake() => journal.Add($"{name}.Awake");
    protected internal override void OnEnable() => journal.Add($"{name}.OnEnable");
    protected internal override void OnDisable() => journal.Add($"{name}.OnDisable");
    protected internal override void Start() => journal.Add($"{name}.Start");

    protected internal override void Update()
    {
        journal.Add($"{name}.Update");
        // Runs after the entry is written, so whatever the action sets off is journaled after this
        // probe's Update.
        OnUpdate?.Invoke();
    }

    protected internal override void LateUpdate() => journal.Add($"{name}.LateUpdate");
    protected internal override void OnDestroy() => journal.Add($"{name}.OnDestroy");
    /// <summary>
    /// Names the other collider's object, not a probe: "a.Begin:wall" when a touches the object
    /// wall.
    /// </summary>
    protected internal override void OnContactBegin(Collider other) => journal.Add($"{name}.Begin:{other.Owner.Name}");
    protected internal override void OnContactEnd(Collider other) => journal.Add($"{name}.End:{other.Owner.Name}");
    protected internal override void OnApplicationFocus(bool focused) => journal.Add($"{name}.Focus:{focused}");
    protected internal override void OnScreenResize() => journal.Add($"{name}.Resize:{Scene.Screen.Width}x{Scene.Screen.Height}");
}
