using Tambrix.Engine;

namespace Tambrix.Desktop.Hosting;

/// <summary>What a host runs: the scene builder, an optional step before each frame (the autoplayer) and the statistics it reports.</summary>
public sealed class GameEntry
{
    public required Action<Scene> BuildScene { get; init; }

    public Action<Scene, InputState>? BeforeFrame { get; init; }

    public GameStats Stats { get; init; } = new();
}
