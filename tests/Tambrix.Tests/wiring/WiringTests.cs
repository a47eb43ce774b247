using System.Reflection;
using System.Runtime.CompilerServices;
using Tambrix.Engine;
using Tambrix.Tests.Fixtures;

namespace Tambrix.Tests.Wiring;

/// <summary>
/// Wiring mistakes show at build time, not at first use: every reference the scene promises
/// (declared without "?") is filled, and no class-wide value is shared between games.
/// </summary>
public sealed class WiringTests
{
    private static readonly PropertyInfo StartedProperty =
        typeof(Component).GetProperty("Started", BindingFlags.Instance | BindingFlags.NonPublic)!;

    [Fact]
    public void Every_promised_reference_is_filled_on_the_home_screen_and_through_a_run_and_its_loss()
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

    /// <summary>
    /// Games side by side in one process (the tests) share nothing: what outlives a scene load
    /// lives in the game's <see cref="ProgramState"/>, not in a class-wide field. Caches that
    /// are filled once with the same value for everyone, and per-thread spares, may stay.
    /// </summary>
    [Fact]
    public void No_writable_class_wide_value_in_the_game_or_the_engine()
    {
        string[] sharedByDesign = ["Music.rendering", "Music.<InBackground>k__BackingField", "AtomicFile.s_posixAvailable"];
        var writable = new[] { typeof(TambrixGame).Assembly, typeof(Scene).Assembly }
            .SelectMany(a => a.GetTypes())
            .SelectMany(t => t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            .Where(f => !f.IsInitOnly && !f.IsLiteral && !f.IsDefined(typeof(ThreadStaticAttribute)) && !f.DeclaringType!.IsDefined(typeof(CompilerGeneratedAttribute)))
            .Select(f => $"{f.DeclaringType!.Name}.{f.Name}")
            .Except(sharedByDesign)
            .ToList();
        Assert.True(writable.Count == 0, "Writable class-wide values: " + string.Join(", ", writable));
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
