using System.Numerics;

namespace Tambrix.Engine;

/// <summary>
/// A thing in the scene: a name, a tag, an active flag, a place in the hierarchy, a transform and
/// an ordered list of components. Objects are made by <see cref="Scene.CreateObject"/> or
/// <see cref="Scene.Instantiate"/>, and leave the scene at the end of the frame in which they
/// are destroyed.
/// </summary>
public sealed class SceneObject
{
    private readonly List<SceneObject> children = [];
    private readonly List<Component> components = [];

    internal SceneObject(Scene scene, string name, int creationIndex)
    {
        Scene = scene;
        Name = name;
        CreationIndex = creationIndex;
        Transform = new Transform(this);
    }

    public Scene Scene { get; }

    public string Name { get; set; }

    public string Tag { get; set; } = "Untagged";

    public Transform Transform { get; }

    public SceneObject? Parent { get; private set; }

    public IReadOnlyList<SceneObject> Children => children;

    public IReadOnlyList<Component> Components => components;

    /// <summary>The object's own flag, whatever its parents say.</summary>
    public bool ActiveSelf { get; private set; } = true;

    /// <summary>Active itself and every parent active too.</summary>
    public bool ActiveInHierarchy => ActiveSelf && (Parent is null || Parent.ActiveInHierarchy);

    public bool IsDestroyed { get; internal set; }

    internal bool DestroyQueued { get; set; }

    internal int CreationIndex { get; set; }

    /// <summary>On the root of a reusable template's copy: where it goes back when destroyed.</summary>
    internal PooledCopy? Copy;

    /// <summary>Still being built by a template or the scene builder: no callbacks yet.</summary>
    internal bool Building { get; set; }

    public void SetActive(bool active)
    {
        if (ActiveSelf == active) return;
        bool wasActive = ActiveInHierarchy;
        ActiveSelf = active;
        bool isActive = ActiveInHierarchy;
        if (wasActive != isActive && !Building) Scene.HierarchyActivationChanged(this, isActive);
    }

    public void SetParent(SceneObject? parent)
    {
        if (parent == this) throw new InvalidOperationException("An object cannot be its own parent.");
        bool wasActive = ActiveInHierarchy;
        Parent?.children.Remove(this);
        Parent = parent;
        parent?.children.Add(this);
        bool isActive = ActiveInHierarchy;
        if (wasActive != isActive && !Building) Scene.HierarchyActivationChanged(this, isActive);
    }

    /// <summary>Attaches a component; it is initialised at once when the object is active and built.</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        if (component.Attached) throw new InvalidOperationException("A component belongs to one object only.");
        component.Attach(this);
        components.Add(component);
        Scene.ComponentAdded(component);
        return component;
    }

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t) return t;
        return null;
    }

    /// <summary>Looks on this object, then down its children depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        if (GetComponent<T>() is { } own) return own;
        foreach (var child in children)
            if (child.GetComponentInChildren<T>(includeInactive) is { } found) return found;
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectComponents(list, includeInactive);
        return list;
    }

    private void CollectComponents<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        foreach (var c in components)
            if (c is T t) list.Add(t);
        foreach (var child in children) child.CollectComponents(list, includeInactive);
    }

    /// <summary>A direct or deeper child with this name, inactive ones included.</summary>
    public SceneObject? FindChild(string name)
    {
        foreach (var child in children)
        {
            if (child.Name == name) return child;
            if (child.FindChild(name) is { } deeper) return deeper;
        }
        return null;
    }

    /// <summary>Shortcut for a child object built in code.</summary>
    public SceneObject CreateChild(string name, Vector3 localPosition = default)
    {
        var child = Scene.CreateObject(name, this);
        child.Transform.LocalPosition = localPosition;
        return child;
    }

    /// <summary>A reused copy's object as its template built it; nothing is told (the copy is out of the scene).</summary>
    internal void RestoreAsBuilt(string name, string tag, bool active, SceneObject? parent, SceneObject[] builtChildren)
    {
        Name = name;
        Tag = tag;
        ActiveSelf = active;
        Parent = parent;
        children.Clear();
        children.AddRange(builtChildren);
        IsDestroyed = false;
        DestroyQueued = false;
    }

    internal void DetachFromParent()
    {
        Parent?.children.Remove(this);
        Parent = null;
    }

    public override string ToString() => Name;
}
