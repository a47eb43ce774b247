using System.Reflection;
using System.Runtime.CompilerServices;
using Tambrix.Engine;
using Tambrix.Tests.Fixtures;

namespace Tambrix.Tests.Wiring;

/// <summary>
/// Wiring mistakes show at build time, not at first use: every reference the scene promises
/// (declared without "?") is filled, and every class-wide value goes back at a reset.
/// </summary>
[Collection(SceneCollection.Name)]
public sealed class WiringTests
{
    private static readonly PropertyInfo StartedProperty =
        typeof(Component).GetProperty("Started", BindingFlags.Instance | BindingFlags.NonPublic)!;

    [Fact]
    public void EveryPromisedReferenceIsFilledOnTheHomeScreenAndThroughARunAndItsLoss()
    {
        var game = new GameHost();
        game.Step();
        AssertNoneMissing(MissingReferences(game.Scene));
        game.StartRun();
        game.LandOnNext();
        game.LandOnNext();
        game.RunUntil(() => !game.GameStatus.IsPlaying(), 5_000);
        game.StepSeconds(1.5);
        AssertNoneMissing(MissingReferences(game.Scene));
    }

    private static void AssertNoneMissing(HashSet<string> missing) =>
        Assert.True(missing.Count == 0, "References still null:\n" + string.Join("\n", missing.Order(StringComparer.Ordinal)));

    [Fact]
    public void EveryWritableClassWideValueOfAComponentIsPutBackByTheReset()
    {
        ClassWideValues.Reset();
        var fields = typeof(TambrixGame).Assembly.GetTypes()
            .Where(t => t.IsSubclassOf(typeof(Component)) && !t.IsDefined(typeof(CompilerGeneratedAttribute), false))
            .SelectMany(t => t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            .Where(f => !f.IsInitOnly && !f.IsLiteral && !f.Name.Contains('<'))
            .ToList();
        Assert.NotEmpty(fields);
        var start = fields.ToDictionary(f => f, f => f.GetValue(null));
        foreach (var f in fields) f.SetValue(null, Changed(f.FieldType, start[f]));

        ClassWideValues.Reset();

        var leaked = fields.Where(f => !Equals(f.GetValue(null), start[f])).Select(f => $"{f.DeclaringType!.Name}.{f.Name}").ToList();
        Assert.True(leaked.Count == 0, "Not put back by ClassWideValues.Reset: " + string.Join(", ", leaked));
    }

    /// <summary>
    /// "object / component / field" for every reference field declared non-nullable that holds
    /// null. Scene data (public fields) must be filled on every component; what a component fills
    /// itself (private fields) only once it has started.
    /// </summary>
    private static HashSet<string> MissingReferences(Scene scene)
    {
        var nullability = new NullabilityInfoContext();
        var missing = new HashSet<string>(StringComparer.Ordinal);
        foreach (var component in scene.Components)
        {
            bool started = (bool)StartedProperty.GetValue(component)!;
            for (var type = component.GetType(); type is not null && type != typeof(Component); type = type.BaseType)
            {
                if (type.Assembly != typeof(TambrixGame).Assembly) continue;
                foreach (var field in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (field.FieldType.IsValueType || field.Name.Contains('<')) continue;
                    if (!started && !field.IsPublic) continue;
                    if (nullability.Create(field).WriteState != NullabilityState.NotNull) continue;
                    if (field.GetValue(component) is null)
                        missing.Add($"{Path(component.Owner)} / {type.Name} / {field.Name}");
                }
            }
        }
        return missing;
    }

    private static string Path(SceneObject o) => o.Parent is null ? o.Name : $"{Path(o.Parent)}/{o.Name}";

    private static object? Changed(Type type, object? value) => value switch
    {
        bool b => !b,
        int i => i + 1,
        uint u => u + 1,
        float x => x + 1f,
        double x => x + 1.0,
        long x => x + 1,
        string s => s + "~",
        null => type == typeof(string) ? "~" : null,
        _ => null,
    };
}
