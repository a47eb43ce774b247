using System.Numerics;

namespace Tambrix.Engine;

/// <summary>
/// One copy of a reusable template: its objects and components in the order they were created,
/// and what its objects looked like as built, to hand the copy out again as if it had just been built.
/// </summary>
internal sealed class PooledCopy
{
    private readonly List<object> creationOrder;
    private readonly BuiltObject[] objects;
    private readonly (Component Component, bool Enabled)[] components;

    private readonly record struct BuiltObject(SceneObject Object, string Name, string Tag, bool Active, SceneObject? Parent, SceneObject[] Children,
        Vector3 Position, Vector3 Euler, Vector3 Scale);

    private PooledCopy(Template template, SceneObject root, List<object> creationOrder)
    {
        Template = template;
        Root = root;
        this.creationOrder = creationOrder;
        var builtObjects = new List<BuiltObject>();
        var builtComponents = new List<(Component, bool)>();
        foreach (var item in creationOrder)
        {
            if (item is SceneObject o)
            {
                var t = o.Transform;
                builtObjects.Add(new BuiltObject(o, o.Name, o.Tag, o.ActiveSelf, o.Parent, [.. o.Children], t.LocalPosition, t.LocalEulerAngles, t.LocalScale));
            }
            else
            {
                var c = (Component)item;
                c.RememberAsBuilt();
                builtComponents.Add((c, c.Enabled));
            }
        }
        objects = [.. builtObjects];
        components = [.. builtComponents];
    }

    /// <summary>The copy as just built, or none when one of its components cannot be reused.</summary>
    public static PooledCopy? Of(Template template, SceneObject root, List<object> creationOrder)
    {
        foreach (var item in creationOrder)
            if (item is Component and not IReusable) return null;
        return new PooledCopy(template, root, creationOrder);
    }

    public Template Template { get; }

    public SceneObject Root { get; }

    /// <summary>Objects and components, in creation order.</summary>
    public IReadOnlyList<object> CreationOrder => creationOrder;

    /// <summary>Puts every part back as built (lifecycle flags included: not awake, not started, not destroyed).</summary>
    public void Reset()
    {
        foreach (var b in objects)
        {
            b.Object.RestoreAsBuilt(b.Name, b.Tag, b.Active, b.Parent, b.Children);
            var t = b.Object.Transform;
            t.LocalPosition = b.Position;
            t.LocalEulerAngles = b.Euler;
            t.LocalScale = b.Scale;
        }
        foreach (var (c, enabled) in components)
        {
            c.RestoreLifecycle(enabled);
            ((IReusable)c).ResetForReuse();
        }
    }
}
