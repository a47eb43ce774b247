using Tambrix.Desktop.Bench;
using Tambrix.Desktop.Cli;
using Tambrix.Desktop.Demo;
using Tambrix.Engine;
using Tambrix.Platform;
using Tambrix.Run;

namespace Tambrix.Desktop.Hosting;

/// <summary>
/// Resolves and locks the data folder, opens the log, builds the game's services for the options
/// given and hands over to a host. A second copy on the same data folder is turned away (exit 1).
/// </summary>
public static class Launcher
{
    public static int Run(Options options)
    {
        if (!DataFolder.TryResolve(options.DataDir, out var folder, out string folderError))
        {
            Console.Error.WriteLine(folderError);
            return 1;
        }
        using var folderLock = DataFolderLock.TryAcquire(folder.Path, out string lockError);
        if (folderLock is null)
        {
            Console.Error.WriteLine(lockError);
            return 1;
        }
        using var log = new FileLog(folder.Path);
        if (options.BenchBare) return BareLoop.Run(options, log);
        if (options.Demo) return Host(options, new GameEntry { BuildScene = DemoScene.Build }, log);

        var settings = new JsonFileSettingsStore(folder.Path, log);
        var requests = new RequestQueue();
        using var http = new HttpTransport();
        // The command line has checked the address already.
        var remoteSource = options.RemoteConfigUrl is { } address && RemoteConfigSource.TryParse(address, out var parsed, out _) ? parsed : null;
        var services = new GameServices
        {
            Settings = settings,
            Log = log,
            Clock = new SystemClock(),
            UrlOpener = new SystemUrlOpener(log, DataFolder.CurrentOs),
            RemoteConfig = new RemoteConfigService(remoteSource, folder.Path, http, requests, log),
            Adverts = new HouseAdverts(requests, log, off: options.NoAds),
            FormClient = new HttpFormClient(http, requests, log),
            Credentials = new KeyringCredentialStore(Keyring(folder), requests, log),
            NetworkInterfaces = new SystemNetworkInterfaces(),
        };
        var game = new TambrixGame(services, new GameOptions
        {
            Seed = options.Seed,
            Bot = options.Bot,
            NoIntro = options.NoIntro,
            NoAds = options.NoAds,
            NoAudio = options.NoAudio,
            ServerUrl = options.ServerUrl,
            RemoteConfigUrl = options.RemoteConfigUrl,
        });
        var bot = options.Bot ? new Autoplayer(options.Seed ?? Environment.TickCount) : null;
        var entry = new GameEntry
        {
            BuildScene = game.BuildScene,
            BeforeFrame = bot is null ? null : bot.BeforeFrame,
            Requests = requests,
            Stats = game.Stats,
        };
        try
        {
            return Host(options, entry, log);
        }
        finally
        {
            settings.Flush();
        }
    }

    /// <summary>The platform's protected storage for the remembered password, when the game has one for it.</summary>
    private static IKeyring? Keyring(DataFolder folder) => DataFolder.CurrentOs switch
    {
        HostOs.Linux => new SecretToolKeyring(),
        HostOs.Windows when OperatingSystem.IsWindows() => new DpapiKeyring(folder.FilePath(DpapiKeyring.FileName)),
        HostOs.MacOS when OperatingSystem.IsMacOS() => new KeychainKeyring(),
        _ => null,
    };

    private static int Host(Options options, GameEntry entry, ILog log) =>
        options.Headless ? HeadlessRun.Run(options, entry, log) : WindowHost.Run(options, entry, log);
}
