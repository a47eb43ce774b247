namespace Tambrix;

/// <summary>What the program was asked for: fixed for the whole run, the same at every scene load.</summary>
public sealed record GameOptions
{
    /// <summary>Seeds the shared generator at every scene load instead of the clock.</summary>
    /// <summary>The desktop asks for less motion (GTK_ENABLE_ANIMATIONS=0): the default of the reduced-motion setting.</summary>
    public bool SystemPrefersReducedMotion { get; init; }

    public int? Seed { get; init; }

    /// <summary>The autoplayer taps and starts the next run after a loss.</summary>
    public bool Bot { get; init; }

    public bool NoIntro { get; init; }

    public bool NoAds { get; init; }

    public bool NoAudio { get; init; }

    /// <summary>Base address of the game server, when one is configured.</summary>
    public string? ServerUrl { get; init; }

    /// <summary>The game's page on the web, which "Rate us" opens; none when no shared server was named.</summary>
    public string? PageUrl { get; init; }

    /// <summary>Where the remote configuration comes from, when one is configured.</summary>
    public string? RemoteConfigUrl { get; init; }
}
