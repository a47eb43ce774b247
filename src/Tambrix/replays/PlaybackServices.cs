using Tambrix.Config;
using Tambrix.Engine;
using Tambrix.Platform.Clock;
using Tambrix.Platform.Http;
using Tambrix.Platform.Keyring;
using Tambrix.Platform.Links;
using Tambrix.Platform.Logging;
using Tambrix.Platform.Network;
using Tambrix.Platform.Settings;
using Tambrix.Rewards;

namespace Tambrix.Replays;

/// <summary>
/// The outside world of a playback: nothing reaches it. Settings in memory, no tuned values (the
/// replay carries the ones its life ran with), no adverts, no server, no keyring, no links, and a
/// clock that stands still — a replay plays the same wherever and whenever it is watched.
/// </summary>
public static class PlaybackServices
{
    /// <param name="recordBefore">The record before the life played back (or the first of the lives a bot plays on these services).</param>
    /// <param name="player">The player's own settings, for the theme and volumes they chose; none on a server.</param>
    public static GameServices Create(uint recordBefore, RequestQueue requests, ILog log, ISettingsStore? player = null) => new()
    {
        Settings = new PlaybackSettings(recordBefore, player),
        Log = log,
        Clock = new StillClock(),
        UrlOpener = new NoLinks(),
        RemoteConfig = new NoTunedValues(requests),
        Adverts = new HouseAdverts(requests, log, off: true),
        FormClient = new NoServer(requests),
        Credentials = new NoKeyring(requests),
        NetworkInterfaces = new NoNetwork(),
    };

    private sealed class StillClock : IClock
    {
        public DateTime Now => new(2000, 1, 1, 12, 0, 0, DateTimeKind.Local);
    }

    private sealed class NoLinks : IUrlOpener
    {
        public bool Open(string url, Request? outcome = null)
        {
            outcome?.Complete(false, null, "no links from a replay");
            return false;
        }
    }

    /// <summary>Completes each fetch in the next frame with an empty set, as an offline service with nothing cached.</summary>
    private sealed class NoTunedValues(RequestQueue requests) : IRemoteConfigService
    {
        public event Action<RemoteConfigResponse>? FetchCompleted;

        public void FetchConfigs(userAttributes userAttributes, appAttributes appAttributes) =>
            requests.Begin(_ => FetchCompleted?.Invoke(new RemoteConfigResponse(RemoteConfigOrigin.Empty, null))).Complete(true, null);

        public bool GetBool(string key, bool fallback) => fallback;

        public int GetInt(string key, int fallback) => fallback;

        public string GetString(string key, string fallback) => fallback;
    }

    private sealed class NoServer(RequestQueue requests) : IFormClient
    {
        public Request Post(string address, IReadOnlyList<KeyValuePair<string, string>> fields)
        {
            var request = requests.Begin();
            request.Complete(false, null, "no server during a replay");
            return request;
        }
    }

    private sealed class NoKeyring(RequestQueue requests) : ICredentialStore
    {
        public Request Read(KeyringAccount account) => Post();

        public Request Write(KeyringAccount account, string password) => Post();

        public Request Forget(KeyringAccount account) => Post();

        private Request Post()
        {
            var request = requests.Begin();
            request.Complete(false, null, "no keyring during a replay");
            return request;
        }
    }

    private sealed class NoNetwork : INetworkInterfaces
    {
        public IReadOnlyList<NetworkInterfaceInfo> List() => [];
    }
}
