using Tambrix.Engine;

namespace Tambrix.Desktop.Cli;

/// <summary>What the command line asked for. Unset values keep the program's defaults.</summary>
public sealed class Options
{
    public const float DefaultFixedDeltaTime = GameLoop.StepSeconds;

    public string? DataDir { get; set; }

    public int? Seed { get; set; }

    public bool Headless { get; set; }

    /// <summary>Frame time of a headless run; in a window, one step of this per displayed frame in place of the steps real time asks for.</summary>
    public float? FixedDeltaTime { get; set; }

    public long? Frames { get; set; }

    /// <summary>A replay file to play back instead of the game.</summary>
    public string? ReplayPath { get; set; }

    public bool Bot { get; set; }

    public string? ScreenshotPath { get; set; }

    public string? ServerUrl { get; set; }

    /// <summary><c>--server none</c>: no game server at all, not even the one the game can host.</summary>
    public bool NoServer { get; set; }

    public string? RemoteConfigUrl { get; set; }

    public bool NoIntro { get; set; }

    public bool NoAds { get; set; }

    public bool NoAudio { get; set; }

    public bool Help { get; set; }

    public bool Version { get; set; }

    /// <summary>The primitive showcase instead of the game (the pixel tests' fixture).</summary>
    public bool Demo { get; set; }

    /// <summary>A window that only clears the screen, the yardstick for frame rates.</summary>
    public bool BenchBare { get; set; }

    /// <summary>Overrides the game's target frame rate in a window (0 = as fast as possible, without vsync).</summary>
    public int? TargetFps { get; set; }

    /// <summary>Real time in a window counts this many times over towards the fixed steps: frame times stay real and uneven, a life passes sooner.</summary>
    public long? TimeScale { get; set; }

    /// <summary>Hidden, for the frame-rate benchmark: the summary's fps leaves out this many frames first.</summary>
    public long MeasureAfter { get; set; }

    /// <summary>Hidden, for the frame-rate benchmark: the summary's fps counts only frames while the run's score is at least this.</summary>
    public long MeasureScore { get; set; }

    /// <summary>Hidden, for the frame-rate benchmark: the summary's fps counts only frames that show this.</summary>
    public ScreenPhase? MeasureScreen { get; set; }

    /// <summary>Every drawn frame is read back and checked for flashes; the summary says what was found.</summary>
    public bool MeasureFlashes { get; set; }

    /// <summary>Hidden, for the frame-rate benchmark: the window's starting size in pixels instead of 540 × 960.</summary>
    public (int Width, int Height)? WindowSize { get; set; }

    public float HeadlessDeltaTime => FixedDeltaTime ?? DefaultFixedDeltaTime;
}
