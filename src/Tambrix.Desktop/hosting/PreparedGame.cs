using Tambrix.Platform.Http;
using Tambrix.Platform.Replays;
using Tambrix.Platform.Settings;

namespace Tambrix.Desktop.Hosting;

/// <summary>
/// The game made for one program run, with what it holds open until the run ends: the kept lives
/// still being written, the HTTP connections and the settings store, which writes whatever is
/// still waiting when it is let go of.
/// </summary>
public sealed class PreparedGame(GameEntry entry, ReplayFolder replays, HttpTransport http, JsonFileSettingsStore settings) : IDisposable
{
    public GameEntry Entry { get; } = entry;

    public void Dispose()
    {
        replays.Flush();
        http.Dispose();
        settings.Dispose();
    }
}
