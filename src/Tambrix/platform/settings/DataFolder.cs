using System.Diagnostics.CodeAnalysis;

namespace Tambrix.Platform.Settings;

/// <summary>
/// The per-user folder holding the settings, caches and the instance lock: "$XDG_CONFIG_HOME/tambrix"
/// or "~/.config/tambrix" on Linux, "%APPDATA%\Tambrix" on Windows, "~/Library/Application
/// Support/Tambrix" on macOS, or the folder given with --data-dir. Resolving has no side effects;
/// <see cref="EnsureExists"/> (or taking the <see cref="DataFolderLock"/>) creates it.
/// </summary>
public sealed class DataFolder
{
    /// <summary>Every file the game creates in the folder is its owner's alone.</summary>
    public const UnixFileMode PrivateFileMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    /// <summary>The folder itself: only its owner may list or enter it.</summary>
    public const UnixFileMode PrivateFolderMode = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;

    private DataFolder(string path)
    {
        Path = path;
    }

    public string Path { get; }

    /// <summary>The family of the running system.</summary>
    public static HostOs CurrentOs =>
        OperatingSystem.IsWindows() ? HostOs.Windows
        : OperatingSystem.IsMacOS() ? HostOs.MacOS
        : HostOs.Linux;

    /// <summary>Resolves the folder for this process from its real environment.</summary>
    public static bool TryResolve(
        string? dataDirOption,
        [NotNullWhen(true)] out DataFolder? folder,
        out string error) =>
        TryResolve(dataDirOption, CurrentOs, Environment.GetEnvironmentVariable, out folder, out error);

    /// <summary>
    /// Resolves the folder: <paramref name="dataDirOption"/> (the --data-dir value, made absolute)
    /// when given, else the per-user folder of <paramref name="os"/> found through
    /// <paramref name="getEnvironmentVariable"/>. Fails, with a message for the player, when no
    /// home folder is known or the option is blank.
    /// </summary>
    public static bool TryResolve(
        string? dataDirOption,
        HostOs os,
        Func<string, string?> getEnvironmentVariable,
        [NotNullWhen(true)] out DataFolder? folder,
        out string error)
    {
        ArgumentNullException.ThrowIfNull(getEnvironmentVariable);
        folder = null;
        error = "";
        if (dataDirOption is not null)
        {
            if (string.IsNullOrWhiteSpace(dataDirOption))
            {
                error = "--data-dir needs a folder.";
                return false;
            }
            try
            {
                folder = new DataFolder(System.IO.Path.GetFullPath(dataDirOption));
                return true;
            }
            catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
            {
                error = $"--data-dir {dataDirOption}: {e.Message}";
                return false;
            }
        }

        string? path = os switch
        {
            HostOs.Windows => WindowsFolder(getEnvironmentVariable),
            HostOs.MacOS => Join(os, NonEmpty(getEnvironmentVariable("HOME")), "Library", "Application Support", "Tambrix"),
            _ => LinuxFolder(getEnvironmentVariable),
        };
        if (path is null)
        {
            error = os == HostOs.Windows
                ? "Cannot find the per-user application data folder (APPDATA is not set). Start with --data-dir DIR."
                : "Cannot find the home folder (HOME is not set). Start with --data-dir DIR.";
            return false;
        }
        folder = new DataFolder(path);
        return true;
    }

    /// <summary>Creates the folder (and its parents) if it does not exist yet.</summary>
    public void EnsureExists() => Create(Path);

    /// <summary>Creates a data folder (and its parents) if it does not exist yet; on Unix only its owner may enter it.</summary>
    internal static void Create(string path)
    {
        if (Directory.Exists(path))
            return;
        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(path);
            return;
        }
        // Every folder made on the way is private too: the data folder deleted mid-run and made
        // again as the parent of replays/ would otherwise get the default mode (0755 under the
        // usual umask), as would a missing ~/.config.
        if (System.IO.Path.GetDirectoryName(System.IO.Path.TrimEndingDirectorySeparator(path)) is { Length: > 0 } parent)
            Create(parent);
        Directory.CreateDirectory(path, PrivateFolderMode);
    }

    /// <summary>
    /// A warning for the log when other users may read or enter an existing folder (one made by
    /// hand, or by an older version); null when it is private or the system has no such modes.
    /// The folder is left as it is: it may be one the player chose with --data-dir.
    /// </summary>
    public static string? OpenToOthersWarning(string path)
    {
        if (OperatingSystem.IsWindows() || !Directory.Exists(path)) return null;
        var mode = File.GetUnixFileMode(path);
        const UnixFileMode others = UnixFileMode.GroupRead | UnixFileMode.GroupWrite | UnixFileMode.GroupExecute
            | UnixFileMode.OtherRead | UnixFileMode.OtherWrite | UnixFileMode.OtherExecute;
        if ((mode & others) == 0) return null;
        string octal = Convert.ToString((int)mode & 0x1FF, 8).PadLeft(4, '0');
        return $"The data folder {path} can be read by other users (mode {octal}); 'chmod 700 {path}' keeps the settings and the log private.";
    }

    /// <summary>The path of a file directly in the folder.</summary>
    public string FilePath(string fileName) => System.IO.Path.Combine(Path, fileName);

    public override string ToString() => Path;

    private static string? LinuxFolder(Func<string, string?> env)
    {
        // The XDG rules: an unset, empty or relative XDG_CONFIG_HOME means "~/.config".
        string? config = NonEmpty(env("XDG_CONFIG_HOME"));
        if (config is not null && config.StartsWith('/'))
            return Join(HostOs.Linux, config, "tambrix");
        return Join(HostOs.Linux, NonEmpty(env("HOME")), ".config", "tambrix");
    }

    private static string? WindowsFolder(Func<string, string?> env)
    {
        string? appData = NonEmpty(env("APPDATA"));
        if (appData is not null)
            return Join(HostOs.Windows, appData, "Tambrix");
        return Join(HostOs.Windows, NonEmpty(env("USERPROFILE")), "AppData", "Roaming", "Tambrix");
    }

    private static string? NonEmpty(string? value) => string.IsNullOrWhiteSpace(value) ? null : value;

    /// <summary>Joins with the separator of <paramref name="os"/>, whatever system runs the code.</summary>
    private static string? Join(HostOs os, string? root, params string[] parts)
    {
        if (root is null)
            return null;
        char separator = os == HostOs.Windows ? '\\' : '/';
        string path = os == HostOs.Windows ? root.TrimEnd('\\', '/') : root.TrimEnd('/');
        foreach (string part in parts)
            path = path + separator + part;
        return path;
    }
}
