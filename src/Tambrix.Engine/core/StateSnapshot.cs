using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Tambrix.Engine;

/// <summary>
/// What a freshly built object tree looks like, kept to put a reused copy back into exactly that
/// state: every field of its objects, transforms and components, and the contents of everything
/// they own (curves, gradients, lists, arrays, animation state). References to scene objects,
/// components, delegates and texts are identities: they are put back, never copied. Taking a
/// snapshot allocates; putting one back does not.
/// </summary>
internal sealed class StateSnapshot
{
    private static readonly Dictionary<Type, FieldInfo[]> FieldsByType = [];

    private readonly List<Node> nodes = [];

    private abstract class Node
    {
        public abstract void Restore();
    }

    private sealed class FieldsNode(object target, FieldInfo[] fields, object?[] values) : Node
    {
        public override void Restore()
        {
            for (int i = 0; i < fields.Length; i++) fields[i].SetValue(target, values[i]);
        }
    }

    private sealed class ArrayNode(Array target, Array copy) : Node
    {
        public override void Restore() => Array.Copy(copy, target, copy.Length);
    }

    private sealed class ListNode(IList target, object?[] items) : Node
    {
        public override void Restore()
        {
            target.Clear();
            for (int i = 0; i < items.Length; i++) target.Add(items[i]);
        }
    }

    /// <summary>Captures the objects of a tree (in any order) and their components.</summary>
    public static StateSnapshot Take(IReadOnlyList<SceneObject> objects)
    {
        var snapshot = new StateSnapshot();
        var seen = new HashSet<object>(ReferenceEqualityComparer.Instance);
        foreach (var o in objects)
        {
            seen.Add(o);
            foreach (var c in o.Components) seen.Add(c);
        }
        foreach (var o in objects)
        {
            snapshot.CaptureFields(o, seen);
            foreach (var c in o.Components) snapshot.CaptureFields(c, seen);
        }
        return snapshot;
    }

    /// <summary>Puts every captured field and content back.</summary>
    public void Restore()
    {
        foreach (var node in nodes) node.Restore();
    }

    private void CaptureFields(object target, HashSet<object> seen)
    {
        var fields = FieldsOf(target.GetType());
        var values = new object?[fields.Length];
        for (int i = 0; i < fields.Length; i++)
        {
            var v = fields[i].GetValue(target);
            values[i] = v;
            if (v is not null && IsOwned(v) && seen.Add(v)) CaptureOwned(v, seen);
        }
        nodes.Add(new FieldsNode(target, fields, values));
    }

    private void CaptureOwned(object value, HashSet<object> seen)
    {
        switch (value)
        {
            case Array array:
                nodes.Add(new ArrayNode(array, (Array)array.Clone()));
                if (!array.GetType().GetElementType()!.IsValueType)
                    foreach (var item in array)
                        if (item is not null && IsOwned(item) && seen.Add(item)) CaptureOwned(item, seen);
                break;
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
                var items = new object?[list.Count];
                list.CopyTo(items, 0);
                nodes.Add(new ListNode(list, items));
                foreach (var item in items)
                    if (item is not null && IsOwned(item) && seen.Add(item)) CaptureOwned(item, seen);
                break;
            default:
                CaptureFields(value, seen);
                break;
        }
    }

    /// <summary>
    /// Whether a referenced object belongs to the tree's state and is captured by content: arrays,
    /// lists and the engine's and game's own data objects. Everything else — objects and
    /// components (in the tree or not), the scene and its services, delegates, texts, dictionaries
    /// filled at build time, outside types — is kept by identity.
    /// </summary>
    private static bool IsOwned(object value)
    {
        if (value is string or Delegate or SceneObject or Component or Scene or Template or Type or MemberInfo) return false;
        var type = value.GetType();
        if (type.IsArray) return true;
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)) return true;
        if (type.IsValueType) return false;
        string? assembly = type.Assembly.GetName().Name;
        return assembly is not null && assembly.StartsWith("Tambrix", StringComparison.Ordinal) && !IsService(value);
    }

    private static bool IsService(object value) =>
        value is FrameTime or InputState or GameRandom or Application or Screen or AudioEngine or RequestQueue or AudioClip;

    // Trimming drops only fields nothing reads or writes; such a field holds no state to put back.
    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = "A field the trimmer removed has nothing to restore.")]
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "A field the trimmer removed has nothing to restore.")]
    private static FieldInfo[] FieldsOf(Type type)
    {
        if (FieldsByType.TryGetValue(type, out var cached)) return cached;
        var list = new List<FieldInfo>();
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (f.GetCustomAttribute<KeptOnReuseAttribute>() is null) list.Add(f);
        var fields = list.ToArray();
        FieldsByType[type] = fields;
        return fields;
    }
}
