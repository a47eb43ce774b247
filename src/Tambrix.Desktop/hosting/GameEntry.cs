using Tambrix.Engine;
using Tambrix.Platform.Settings;
using Tambrix.Replays;

namespace Tambrix.Desktop.Hosting;

/// <summary>
/// What a host runs: the scene builder, an optional step before each frame (the autoplayer), the
/// queue the services hand their finished work back through, and the statistics it reports.
/// </summary>
public sealed class GameEntry
{
    public required Action<Scene> BuildScene { get; init; }

    public Action<Scene, InputState>? BeforeFrame { get; init; }

    public RequestQueue Requests { get; init; } = new();

    public GameStats Stats { get; init; } = new();

    /// <summary>What the screen shows now, for a benchmark that counts only some frames; none for the demo.</summary>
    public Func<ScreenPhase>? Phase { get; init; }

    /// <summary>Where the window remembers its size, position and fullscreen state; none for the demo.</summary>
    public ISettingsStore? Settings { get; init; }

    /// <summary>Makes the entry that plays a recorded life back, on services that reach nothing.</summary>
    public Func<Replay, GameEntry>? PlaybackFor { get; init; }

    /// <summary>A life the player asked to watch ("Watch replay"), taken once.</summary>
    public Func<Replay?>? TakeWatch { get; init; }

    /// <summary>The one life this program run plays back (<c>--replay FILE</c>) instead of the game.</summary>
    public Replay? Replay { get; init; }

    /// <summary>The colour of the window's first picture, drawn as soon as it opens, before the renderer and the scene are made; none: the first frame is the first picture.</summary>
    public Color? FirstPicture { get; init; }

    /// <summary>The loop's setup for a host that draws with <paramref name="renderer"/> and plays through <paramref name="audio"/>.</summary>
    public LoopSetup Setup(GameErrors errors, int width, int height, IRenderer? renderer = null, IAudioOutput? audio = null) => new()
    {
        BuildScene = BuildScene,
        Renderer = renderer ?? new NullRenderer(),
        Audio = audio ?? new NullAudioOutput(),
        ErrorSink = errors.Report,
        Requests = Requests,
        Width = width,
        Height = height,
    };
}
