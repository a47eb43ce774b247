namespace Tambrix.Engine;

/// <summary>
/// One copy of a reusable template: its objects and components in the order they were created,
/// and their state as built, to hand the copy out again as if it had just been built.
/// </summary>
internal sealed class PooledCopy
{
    private readonly List<object> creationOrder;
    private readonly StateSnapshot snapshot;

    public PooledCopy(Template template, SceneObject root, List<object> creationOrder)
    {
        Template = template;
        Root = root;
        this.creationOrder = creationOrder;
        var objects = new List<SceneObject>();
        foreach (var item in creationOrder)
            if (item is SceneObject o) objects.Add(o);
        snapshot = StateSnapshot.Take(objects);
    }

    public Template Template { get; }

    public SceneObject Root { get; }

    /// <summary>Objects and components, in creation order.</summary>
    public IReadOnlyList<object> CreationOrder => creationOrder;

    /// <summary>Puts every part back as built (lifecycle flags included: not awake, not started, not destroyed).</summary>
    public void Reset() => snapshot.Restore();
}
