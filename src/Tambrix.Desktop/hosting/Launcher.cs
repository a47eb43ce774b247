using Tambrix.Config;
using Tambrix.Desktop.Bench;
using Tambrix.Desktop.Cli;
using Tambrix.Desktop.Demo;
using Tambrix.Desktop.Server;
using Tambrix.Desktop.Window;
using Tambrix.Engine;
using Tambrix.Platform;
using Tambrix.Platform.Clock;
using Tambrix.Platform.Http;
using Tambrix.Platform.Keyring;
using Tambrix.Platform.Links;
using Tambrix.Platform.Logging;
using Tambrix.Platform.Network;
using Tambrix.Platform.Replays;
using Tambrix.Platform.Settings;
using Tambrix.Replays;
using Tambrix.Rewards;
using Tambrix.Run;
using Tambrix.SceneData;

namespace Tambrix.Desktop.Hosting;

/// <summary>
/// Resolves and locks the data folder, opens the log, builds the game's services for the options
/// given and hands over to a host. A second copy on the same data folder is turned away (exit 1),
/// as is a data folder that cannot be written, and a window run without a display that lets one open; a screenshot path whose folder is missing or not
/// writable is refused before any frame (exit 2). A bot run without --data-dir plays on a
/// throwaway folder, so no autoplayer ever touches the player's record.
/// </summary>
public static class Launcher
{
    public static int Run(Options options)
    {
        if (options.ScreenshotPath is { } shot && ScreenshotPathProblem(shot) is { } shotError)
        {
            Console.Error.WriteLine($"Tambrix: cannot write the screenshot {shot}: {shotError}");
            return 2;
        }
        // Before anything is made on disk or on the network: a program that cannot open its
        // window leaves no data folder, log or server behind.
        if (!options.Headless && WindowProblem() is { } windowError)
        {
            Console.Error.WriteLine(windowError);
            return 1;
        }
        string? throwaway = options.Bot && options.DataDir is null ? Directory.CreateTempSubdirectory("tambrix-bot-").FullName : null;
        try
        {
            return Run(options, throwaway ?? options.DataDir);
        }
        finally
        {
            if (throwaway is not null) TryDelete(throwaway);
        }
    }

    private static int Run(Options options, string? dataDir)
    {
        if (!DataFolder.TryResolve(dataDir, out var folder, out string folderError))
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
        if (WriteProblem(folder.Path) is { } writeError)
        {
            Console.Error.WriteLine($"Cannot write to the data folder {folder.Path} ({writeError}). Give the game a folder it can write with --data-dir DIR.");
            return 1;
        }
        using var log = new FileLog(folder.Path, folderHeld: folderLock.EnsureHeld);
        if (DataFolder.OpenToOthersWarning(folder.Path) is { } open) log.Warn(open);
        if (folderLock.SetAside is { } oddLock) log.Warn(oddLock);
        if (dataDir != options.DataDir) log.Info($"A bot run without --data-dir: playing on the throwaway data folder {folder.Path}.");
        if (options.BenchBare) return BareLoop.Run(options, log);
        if (options.Demo) return Host(options, new GameEntry { BuildScene = DemoScene.Build }, log);
        if (options.ReplayPath is { } replayPath) return PlayBack(options, replayPath, log);
        JitWarmup.Start();

        // Started first so its port is bound while the rest gets ready.
        using var server = options.NoServer || options.ServerUrl is not null ? null : EmbeddedServer.Start(folder.Path, log);
        // The music renders beside the start-up instead of holding the first frame up: a window
        // starts it once that frame is on the screen, a run without one at once.
        Music.InBackground = true;
        if (options.Headless)
        {
            Music.RenderInBackground();
            using var game = Prepare(options, folder, folderLock, log, server);
            return HeadlessRun.Run(options, game.Entry, log);
        }
        // Nothing of this needs the window, and opening one takes the main thread a tenth of a
        // second or more: it is made on another core meanwhile, and the window waits for it only
        // where it needs the settings (its saved place and the theme of its first picture).
        var ready = Task.Run(() => Prepare(options, folder, folderLock, log, server));
        try
        {
            return WindowHost.Run(options, () => ready.GetAwaiter().GetResult().Entry, log);
        }
        finally
        {
            // Also when no window opened: what was made is let go of in order, after it is done.
            Task.WhenAny(ready).Wait();
            if (ready.IsCompletedSuccessfully) ready.Result.Dispose();
        }
    }

    /// <summary>The settings, the services and the game, for a run of the game itself.</summary>
    private static PreparedGame Prepare(Options options, DataFolder folder, DataFolderLock folderLock, FileLog log, EmbeddedServer? server)
    {
        var settings = new JsonFileSettingsStore(folder.Path, log, folderHeld: folderLock.EnsureHeld);
        var http = new HttpTransport();
        try
        {
            var replays = new ReplayFolder(folder.Path, ReplayFile.MaxBytes, log, file => ReplayFile.TryRead(file, TambrixGame.Version, out _) is { } best ? best.Score : -1);
            var requests = new RequestQueue();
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
                Replays = replays,
            };
            var game = new TambrixGame(services, new GameOptions
            {
                Seed = options.Seed,
                Bot = options.Bot,
                NoIntro = options.NoIntro,
                NoAds = options.NoAds,
                NoAudio = options.NoAudio,
                ServerUrl = options.NoServer ? null : options.ServerUrl ?? server?.BaseAddress,
                // A shared server is the game's home on the web; the one hosted here is no page for anyone.
                PageUrl = options.NoServer ? null : options.ServerUrl,
                RemoteConfigUrl = options.RemoteConfigUrl,
                SystemPrefersReducedMotion = Environment.GetEnvironmentVariable("GTK_ENABLE_ANIMATIONS") == "0",
            });
            var bot = options.Bot ? new Autoplayer(options.Seed ?? Environment.TickCount) : null;
            var entry = new GameEntry
            {
                BuildScene = game.BuildScene,
                BeforeFrame = bot is null ? null : bot.BeforeFrame,
                Requests = requests,
                Stats = game.Stats,
                Phase = () => game.Phase,
                Settings = settings,
                PlaybackFor = life => PlaybackEntry(options, life, log, settings),
                TakeWatch = game.TakeWatch,
                FirstPicture = game.FirstPicture,
            };
            return new PreparedGame(entry, replays, http, settings);
        }
        catch
        {
            http.Dispose();
            settings.Dispose();
            throw;
        }
    }

    /// <summary>Why no window can be opened here, or null when one can be tried.</summary>
    private static string? WindowProblem()
    {
        if (!DisplayCheck.HasDisplay()) return DisplayCheck.NoDisplayMessage;
        return WindowingStart.TryStart() ? null : WindowHost.NoWindowMessage;
    }

    /// <summary>Why a file cannot be made in <paramref name="folder"/>, found by making (and removing) one; null when it can.</summary>
    private static string? WriteProblem(string folder)
    {
        string probe = Path.Combine(folder, $".tambrix-write-check-{Environment.ProcessId}");
        try
        {
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return e.Message;
        }
    }

    /// <summary>The screenshot goes into an existing, writable folder; none is ever made for it.</summary>
    private static string? ScreenshotPathProblem(string path)
    {
        string full = Path.GetFullPath(path);
        string folder = Path.GetDirectoryName(full)!;
        if (Directory.Exists(full)) return "it is a folder";
        if (!Directory.Exists(folder)) return $"the folder {folder} does not exist";
        return WriteProblem(folder) is { } problem ? $"the folder {folder} is not writable ({problem})" : null;
    }

    private static void TryDelete(string folder)
    {
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Could not remove the throwaway data folder {folder}: {e.Message}");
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

    /// <summary><c>--replay FILE</c>: the life in the window, or with <c>--headless</c> how it ends, as one line of JSON.</summary>
    private static int PlayBack(Options options, string path, ILog log)
    {
        Replay? replay;
        string error;
        try
        {
            replay = ReplayFile.TryRead(RegularFile.Read(path, ReplayFile.MaxBytes + 1), TambrixGame.Version, out error);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            replay = null;
            error = e.Message;
        }
        if (replay is null)
        {
            Console.Error.WriteLine($"Tambrix: cannot play the replay {path}: {error}");
            return 2;
        }
        if (!options.Headless)
        {
            options.WindowSize ??= (replay.ScreenWidth, replay.ScreenHeight);
            var entry = new GameEntry { BuildScene = _ => { }, Replay = replay, PlaybackFor = life => PlaybackEntry(options, life, log, null) };
            return WindowHost.Run(options, () => entry, log);
        }
        var played = ReplayRunner.Play(replay, log);
        string? mismatch = ReplayRunner.Mismatch(replay, played);
        Console.WriteLine(ReplayOutcome.ToJson(played, mismatch));
        return 0;
    }

    private static GameEntry PlaybackEntry(Options options, Replay replay, ILog log, ISettingsStore? player)
    {
        var requests = new RequestQueue();
        var game = new TambrixGame(PlaybackServices.Create(replay.RecordBefore, requests, log, player), new GameOptions { Seed = 0, NoIntro = true, NoAds = true, NoAudio = options.NoAudio }) { Playback = replay };
        return new GameEntry { BuildScene = game.BuildScene, Requests = requests };
    }

    private static int Host(Options options, GameEntry entry, ILog log) =>
        options.Headless ? HeadlessRun.Run(options, entry, log) : WindowHost.Run(options, () => entry, log);
}
