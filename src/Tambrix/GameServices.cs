using Tambrix.Platform;

namespace Tambrix;

/// <summary>
/// The outside world as the game sees it, handed to the scene builder by the program (real
/// services) or by a test (fakes). It lives for the whole program run.
/// </summary>
public sealed class GameServices
{
    public required ISettingsStore Settings { get; init; }

    public required ILog Log { get; init; }

    public required IClock Clock { get; init; }

    /// <summary>Opens the interface's outside links (http and https only).</summary>
    public required IUrlOpener UrlOpener { get; init; }

    /// <summary>Seeds the shared generator at every scene load instead of the clock.</summary>
    public int? Seed { get; init; }

    /// <summary>The autoplayer taps and starts the next run after a loss.</summary>
    public bool Bot { get; init; }

    public bool NoIntro { get; init; }

    public bool NoAds { get; init; }

    public bool NoAudio { get; init; }

    /// <summary>Base address of the game server, when one is configured.</summary>
    public string? ServerUrl { get; init; }

    /// <summary>Where the remote configuration comes from, when one is configured.</summary>
    public string? RemoteConfigUrl { get; init; }

    public GameStats Stats { get; } = new();
}
