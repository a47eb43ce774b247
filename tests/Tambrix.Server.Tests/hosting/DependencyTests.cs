using System.Reflection;
using Tambrix.GameServer.Hosting;

namespace Tambrix.GameServer.Tests.Hosting;

/// <summary>
/// The server plays claimed lives back with the game's own simulation, so it references the game
/// and its engine; it must never pull in the program around them (window, sound, raylib), which
/// a machine with no display could not even load.
/// </summary>
public sealed class DependencyTests
{
    [Fact]
    public void The_server_reaches_the_game_and_its_engine_and_never_the_program_or_raylib()
    {
        var reached = new HashSet<string>(StringComparer.Ordinal);
        var pending = new Stack<Assembly>([typeof(ServerApp).Assembly]);
        while (pending.TryPop(out var assembly))
        {
            foreach (var name in assembly.GetReferencedAssemblies())
            {
                if (!name.Name!.StartsWith("Tambrix", StringComparison.Ordinal) && !name.Name.StartsWith("Raylib", StringComparison.Ordinal)) continue;
                if (reached.Add(name.Name)) pending.Push(Assembly.Load(name));
            }
        }
        Assert.Equal(["Tambrix", "Tambrix.Engine"], reached.Order(StringComparer.Ordinal));
    }
}
