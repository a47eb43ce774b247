using System.Collections.Concurrent;
using System.Reflection;

namespace Tambrix.Engine;

/// <summary>Which component types have an Update or a LateUpdate of their own: the loop calls only those, and most components have neither.</summary>
internal static class UpdateOverrides
{
    private static readonly ConcurrentDictionary<Type, (bool Update, bool LateUpdate)> Known = new();

    public static (bool Update, bool LateUpdate) Of(Type type) => Known.GetOrAdd(type, static t => (Overrides(t, nameof(Component.Update)), Overrides(t, nameof(Component.LateUpdate))));

    private static bool Overrides(Type type, string name) =>
        type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes)?.DeclaringType != typeof(Component);
}
