namespace Tambrix.Engine;

/// <summary>
/// Everything a host decides about a loop, in one place: the window, the headless program and the
/// tests all build theirs through <see cref="Start"/>. Unset parts draw nothing and play nothing.
/// </summary>
public sealed class LoopSetup
{
    public required Action<Scene> BuildScene { get; init; }

    public IRenderer Renderer { get; init; } = new NullRenderer();

    public IAudioOutput Audio { get; init; } = new NullAudioOutput();

    /// <summary>Where exceptions from game callbacks go; unset, they propagate and stop the frame (tests).</summary>
    public Action<Exception>? ErrorSink { get; init; }

    /// <summary>The queue the program's services hand finished outside work back through.</summary>
    public RequestQueue Requests { get; init; } = new();

    public int Width { get; init; } = 540;

    public int Height { get; init; } = 960;

    /// <summary>Makes the loop at the screen size and builds scene 0.</summary>
    public GameLoop Start()
    {
        var loop = new GameLoop(BuildScene, Renderer, Audio, Requests) { ErrorSink = ErrorSink };
        loop.Resize(Width, Height);
        loop.Start();
        return loop;
    }
}
