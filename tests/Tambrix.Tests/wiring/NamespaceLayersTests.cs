using Tambrix.Run;

namespace Tambrix.Tests.Wiring;

/// <summary>
/// The game's namespaces depend one way, from the scene data down to the platform services:
/// a type may use types of its own layer's namespace and of lower layers, never of a higher
/// layer, and namespaces that share a layer stay out of each other. The root namespace (the
/// program's composition root and its service and option records) stands outside the layers,
/// and so does a namespace not named in them yet.
/// </summary>
public sealed class NamespaceLayersTests
{
    /// <summary>Highest first; a prefix stands for its sub-namespaces.</summary>
    private static readonly string[][] Layers =
    [
        ["Tambrix.SceneData"],
        ["Tambrix.UI"],
        ["Tambrix.Run"],
        ["Tambrix.Playfield", "Tambrix.Rewards", "Tambrix.Online"],
        ["Tambrix.Config"],
        ["Tambrix.Platform"],
    ];

    private static int? LayerOf(string? ns)
    {
        if (ns is null) return null;
        for (int i = 0; i < Layers.Length; i++)
            foreach (var prefix in Layers[i])
                if (ns == prefix || ns.StartsWith(prefix + ".", StringComparison.Ordinal)) return i;
        return null;
    }

    private static string Group(string ns) => Layers.SelectMany(l => l).First(p => ns == p || ns.StartsWith(p + ".", StringComparison.Ordinal));

    [Fact]
    public void No_type_uses_a_higher_layer_or_a_sibling_namespace()
    {
        var assembly = typeof(GameStatus).Assembly;
        var wrong = new SortedSet<string>();
        foreach (var type in assembly.GetTypes())
        {
            if (LayerOf(type.Namespace) is not { } from) continue;
            var outer = type;
            while (outer.DeclaringType is not null) outer = outer.DeclaringType;
            foreach (var used in TypeReferences.Of(type))
            {
                if (used.Assembly != assembly || LayerOf(used.Namespace) is not { } to) continue;
                bool upward = to < from;
                bool sideways = to == from && Group(used.Namespace!) != Group(type.Namespace!);
                if (!upward && !sideways) continue;
                var usedOuter = used;
                while (usedOuter.DeclaringType is not null && !usedOuter.IsInterface) usedOuter = usedOuter.DeclaringType;
                wrong.Add($"{type.Namespace} -> {used.Namespace}: {outer.Name} -> {usedOuter.Name}");
            }
        }
        Assert.True(wrong.Count == 0, "Against the layers:\n" + string.Join("\n", wrong));
    }

    /// <summary>Uses its types only inside its body: a constructor call and a generic method's argument.</summary>
    private static class BodyOnly
    {
        public static object Make(Tambrix.Engine.SceneObject o) => o.GetComponent<GameStatus>() ?? (object)new System.Text.StringBuilder();
    }

    [Fact]
    public void The_references_read_include_method_bodies()
    {
        var used = TypeReferences.Of(typeof(BodyOnly));
        Assert.Contains(typeof(GameStatus), used);
        Assert.Contains(typeof(System.Text.StringBuilder), used);
    }
}
