/*
 * Checks which data folder DataFolder.TryResolve picks from a --data-dir value, a HostOs and an
 * environment. The system is an argument and the environment a lookup made by Env, so the rows for
 * each system run on any machine. Success gives a folder; failure gives null and a message that
 * names --data-dir. Resolving leaves the disk alone, and EnsureExists creates the folder.
 */
using Tambrix.Platform;
using Tambrix.Platform.Settings;

namespace Tambrix.Tests.Platform;

public sealed class DataFolderTests
{
    /// <summary>
    /// On Linux an empty or relative XDG_CONFIG_HOME is passed over for HOME/.config. Windows takes
    /// APPDATA, or else builds AppData\Roaming under USERPROFILE; macOS uses HOME even when
    /// XDG_CONFIG_HOME is set.
    /// </summary>
    [Theory]
    [InlineData(HostOs.Linux, "XDG_CONFIG_HOME=/cfg|HOME=/home/ann", "/cfg/tambrix")]
    [InlineData(HostOs.Linux, "XDG_CONFIG_HOME=/cfg/|HOME=/home/ann", "/cfg/tambrix")]
    [InlineData(HostOs.Linux, "HOME=/home/ann", "/home/ann/.config/tambrix")]
    [InlineData(HostOs.Linux, "XDG_CONFIG_HOME=|HOME=/home/ann", "/home/ann/.config/tambrix")]
    [InlineData(HostOs.Linux, "XDG_CONFIG_HOME=relative/cfg|HOME=/home/ann/", "/home/ann/.config/tambrix")]
    [InlineData(HostOs.Windows, @"APPDATA=C:\Users\Ann\AppData\Roaming|HOME=/home/ann", @"C:\Users\Ann\AppData\Roaming\Tambrix")]
    [InlineData(HostOs.Windows, @"XDG_CONFIG_HOME=/cfg|USERPROFILE=C:\Users\Ann", @"C:\Users\Ann\AppData\Roaming\Tambrix")]
    [InlineData(HostOs.MacOS, "XDG_CONFIG_HOME=/cfg|HOME=/Users/ann", "/Users/ann/Library/Application Support/Tambrix")]
    public void The_per_user_folder_follows_each_systems_convention(HostOs os, string environment, string expected)
    {
        Assert.True(DataFolder.TryResolve(null, os, Env(environment), out var folder, out string error), error);
        Assert.Equal(expected, folder.Path);
    }

    [Theory]
    [InlineData(HostOs.Linux, "XDG_CONFIG_HOME=relative")]
    [InlineData(HostOs.Windows, "HOME=/home/ann")]
    [InlineData(HostOs.MacOS, "XDG_CONFIG_HOME=/cfg|HOME=")]
    public void Without_a_home_folder_the_message_points_at_data_dir(HostOs os, string environment)
    {
        Assert.False(DataFolder.TryResolve(null, os, Env(environment), out var folder, out string error));
        Assert.Null(folder);
        Assert.Contains("--data-dir", error);
    }

    [Fact]
    public void Data_dir_wins_is_made_absolute_and_is_only_created_when_used()
    {
        using var temp = new TempFolder();
        string wanted = Path.Combine(temp.Path, "nested", "data");
        string relative = Path.GetRelativePath(Environment.CurrentDirectory, wanted);

        Assert.True(DataFolder.TryResolve(relative, HostOs.Linux, Env("HOME=/home/ann"), out var folder, out _));
        Assert.Equal(wanted, folder.Path);
        Assert.False(Directory.Exists(wanted));
        folder.EnsureExists();
        Assert.True(Directory.Exists(wanted));

        // A blank value is refused even though HOME would give a usable folder: it does not count
        // as "not given", which is null.
        Assert.False(DataFolder.TryResolve("  ", HostOs.Linux, Env("HOME=/home/ann"), out _, out string error));
        Assert.Contains("--data-dir", error);
    }

    private static Func<string, string?> Env(string pairs)
    {
        // "A=1|B=" gives "1" for A, "" for B and null for any other name. Splitting into two parts
        // at most keeps a further "=" in the value; a repeated name throws.
        var values = pairs.Split('|', StringSplitOptions.RemoveEmptyEntries)
            .Select(pair => pair.Split('=', 2))
            .ToDictionary(pair => pair[0], pair => pair[1]);
        return name => values.GetValueOrDefault(name);
    }
}
