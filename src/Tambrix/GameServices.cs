using Tambrix.Config;
using Tambrix.Platform.Clock;
using Tambrix.Platform.Http;
using Tambrix.Platform.Keyring;
using Tambrix.Platform.Links;
using Tambrix.Platform.Logging;
using Tambrix.Platform.Network;
using Tambrix.Platform.Replays;
using Tambrix.Platform.Settings;
using Tambrix.Rewards;

namespace Tambrix;

/// <summary>
/// The outside world as the game sees it, handed to the scene builder by the program (real
/// services) or by a test (fakes). It lives for the whole program run and holds interfaces only;
/// what the player asked for on the command line travels in <see cref="GameOptions"/>.
/// </summary>
public sealed class GameServices
{
    public required ISettingsStore Settings { get; init; }

    public required ILog Log { get; init; }

    public required IClock Clock { get; init; }

    /// <summary>Opens the interface's outside links (http and https only).</summary>
    public required IUrlOpener UrlOpener { get; init; }

    /// <summary>The operators' tuned values, fetched at every scene load.</summary>
    public required IRemoteConfigService RemoteConfig { get; init; }

    /// <summary>Interstitial, rewarded and banner adverts.</summary>
    public required IAdvertService Adverts { get; init; }

    /// <summary>Form posts to the game server.</summary>
    public required IFormClient FormClient { get; init; }

    /// <summary>The remembered password of the account.</summary>
    public required ICredentialStore Credentials { get; init; }

    /// <summary>The player's kept replays; none where nothing is kept (a playback, most tests).</summary>
    public IReplayStore? Replays { get; init; }

    /// <summary>The device's network interfaces, for the anonymous record's device identifier.</summary>
    public required INetworkInterfaces NetworkInterfaces { get; init; }
}
