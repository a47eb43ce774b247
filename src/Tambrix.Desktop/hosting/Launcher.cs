using Tambrix.Desktop.Bench;
using Tambrix.Desktop.Cli;
using Tambrix.Desktop.Demo;
using Tambrix.Platform;

namespace Tambrix.Desktop.Hosting;

/// <summary>Sets up the log and the game's services for the options given and hands over to a host.</summary>
public static class Launcher
{
    public static int Run(Options options)
    {
        string dataFolder = options.DataDir ?? DefaultDataFolder();
        using var log = new FileLog(dataFolder);
        if (options.BenchBare) return BareLoop.Run(options, log);
        var entry = new GameEntry { BuildScene = DemoScene.Build };
        return options.Headless ? HeadlessRun.Run(options, entry, log) : WindowHost.Run(options, entry, log);
    }

    private static string DefaultDataFolder()
    {
        if (OperatingSystem.IsLinux())
        {
            string? config = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
            if (string.IsNullOrEmpty(config)) config = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".config");
            return Path.Combine(config, "tambrix");
        }
        if (OperatingSystem.IsMacOS())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), "Library", "Application Support", "Tambrix");
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "Tambrix");
    }
}
