using Tambrix.Online;

namespace Tambrix;

/// <summary>
/// What the game's rules keep for the whole program run, across scene loads: the scene is built
/// afresh for every run, these values are not. Each host makes one (with its game), so two games
/// in one process — tests side by side — never share any of it.
/// </summary>
public sealed class ProgramState(GameServices services)
{
    /// <summary>The logged-in account and its remembered credentials.</summary>
    public AccountSession Account { get; } = new(services.Settings, services.Credentials);

    /// <summary>What the game server turned out not to offer beyond the game's own scripts.</summary>
    public RankingOffers RankingOffers { get; } = new();

    /// <summary>The server's replay verification as this program run knows it.</summary>
    public VerifiedClaims VerifiedClaims { get; } = new();

    /// <summary>The next scene load starts a run at once (Play again).</summary>
    public bool AutoPlay { get; set; }

    /// <summary>Good runs in a row towards the streak reward.</summary>
    public int Streak { get; set; }

    /// <summary>The title's first-start animation has played.</summary>
    public bool FirstStartPlayed { get; set; }

    /// <summary>The connection-error panel has been shown; it shows once per program run.</summary>
    public bool ConnectionErrorShown { get; set; }

    /// <summary>A stored text size that is not one of the sizes offered has been reported; once per program run, not at every load.</summary>
    public bool OddTextSizeReported { get; set; }

    /// <summary>Whole seconds played since the last interstitial advert.</summary>
    public int SecondsSinceAdvert { get; set; }
}
