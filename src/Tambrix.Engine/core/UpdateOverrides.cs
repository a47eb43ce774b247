using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Tambrix.Engine;

/// <summary>Which component types have an Update or a LateUpdate of their own: the loop calls only those, and most components have neither.</summary>
internal static class UpdateOverrides
{
    /// <summary>What the lookup reads of a component type; <see cref="Component"/> carries it, so trimming keeps it for every subclass.</summary>
    internal const DynamicallyAccessedMemberTypes Lookup = DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods;

    private static readonly ConcurrentDictionary<Type, (bool Update, bool LateUpdate)> Known = new();

    public static (bool Update, bool LateUpdate) Of([DynamicallyAccessedMembers(Lookup)] Type type)
    {
        if (Known.TryGetValue(type, out var known)) return known;
        // Computed outside GetOrAdd: a lambda's parameter would not carry the annotation.
        known = (Overrides(type, nameof(Component.Update)), Overrides(type, nameof(Component.LateUpdate)));
        Known.TryAdd(type, known);
        return known;
    }

    private static bool Overrides([DynamicallyAccessedMembers(Lookup)] Type type, string name) =>
        type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes)?.DeclaringType != typeof(Component);
}
