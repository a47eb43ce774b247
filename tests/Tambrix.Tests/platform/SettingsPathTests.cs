using System.Runtime.InteropServices;
using System.Text;
using Tambrix.Platform.Logging;
using Tambrix.Platform.Settings;
using Tambrix.Tests.Fixtures;

namespace Tambrix.Tests.Platform;

/// <summary>What the settings store makes of odd things at its paths, and of unreadable copies piling up.</summary>
public sealed class SettingsPathTests : IDisposable
{
    private static readonly DateTime Noon = new(2030, 1, 2, 12, 0, 0, DateTimeKind.Utc);

    private readonly TempFolder _folder = new();
    private readonly RecordingLog _log = new();

    public void Dispose() => _folder.Dispose();

    private string MainFile => _folder.File(JsonFileSettingsStore.DefaultFileName);

    private static string Settings(int drops) =>
        $"{{\"format\": 1, \"settings\": {{\"Drops\": {{\"type\": \"int\", \"value\": {drops}}}}}}}";

    [Fact]
    public async Task APipeAtTheSettingsPathIsNeitherWaitedOnNorRead()
    {
        if (!OperatingSystem.IsLinux()) return;
        Assert.Equal(0, mkfifo(MainFile, 0x180));
        // Something writing into the pipe: a store that opened it would load what comes through.
        var writer = Task.Run(() =>
        {
            try
            {
                using var pipe = new FileStream(MainFile, FileMode.Open, FileAccess.Write);
                pipe.Write(Encoding.UTF8.GetBytes(Settings(7)));
            }
            catch (IOException)
            {
                // Renamed aside before the writer came, or its reader left.
            }
        });

        var store = new JsonFileSettingsStore(_folder.Path, _log);

        Assert.Equal(-1, store.GetInt("Drops", -1));
        string aside = Assert.Single(Directory.GetFiles(_folder.Path, "*.unreadable-*"));
        Assert.Contains(Path.GetFileName(aside), Assert.Single(_log.Warnings));
        // Let a writer still waiting in its open go.
        int fd = open(aside, 0x800 /* O_RDONLY | O_NONBLOCK */);
        await writer;
        if (fd >= 0) _ = close(fd);
    }

    [Fact]
    public void ALinkToAnEndlessDeviceAndAnOversizedFileAreUnreadable()
    {
        if (OperatingSystem.IsWindows()) return;
        File.CreateSymbolicLink(MainFile, "/dev/zero");
        // Valid settings padded past the size limit, as the backup.
        File.WriteAllText(MainFile + ".bak", Settings(9).Replace("{\"format\"", "{" + new string(' ', JsonFileSettingsStore.MaxFileBytes) + "\"format\""));

        var store = new JsonFileSettingsStore(_folder.Path, _log);

        Assert.Equal(-1, store.GetInt("Drops", -1));
        Assert.Equal(2, Directory.GetFiles(_folder.Path, "*.unreadable-*").Length);
        Assert.Contains(_log.Warnings, w => w.Contains($"larger than {JsonFileSettingsStore.MaxFileBytes} bytes", StringComparison.Ordinal));
    }

    [Fact]
    public void OnlyTheNewestUnreadableCopiesAreKept()
    {
        string[] older = ["20290101-000000", "20290101-000000-2", "20290101-000000-3", "20291231-235959", "20300102-115959"];
        foreach (string stamp in older) File.WriteAllText($"{MainFile}.unreadable-{stamp}", "old");
        File.WriteAllText(MainFile, "garbage {");

        _ = new JsonFileSettingsStore(_folder.Path, _log, JsonFileSettingsStore.DefaultFileName, null, () => Noon);

        var kept = Directory.GetFiles(_folder.Path, "*.unreadable-*").Select(f => f[(MainFile.Length + ".unreadable-".Length)..]).Order(StringComparer.Ordinal);
        Assert.Equal(["20291231-235959", "20300102-115959", "20300102-120000"], kept);
    }

    [Fact]
    public void AnUnreadableFileThatCannotBeSetAsideNeverBecomesTheBackup()
    {
        var first = new JsonFileSettingsStore(_folder.Path, _log);
        first.SetInt("Drops", 150);
        first.Flush();
        first.SetInt("Drops", 160);                  // the backup holds 150
        first.Flush();
        File.WriteAllText(MainFile, "garbage {");
        // Every name for setting it aside in this second is taken.
        File.WriteAllText($"{MainFile}.unreadable-20300102-120000", "taken");
        for (int n = 2; n <= UnreadableCopies.Attempts; n++) File.WriteAllText($"{MainFile}.unreadable-20300102-120000-{n}", "taken");

        var store = new JsonFileSettingsStore(_folder.Path, _log, JsonFileSettingsStore.DefaultFileName, null, () => Noon);
        Assert.Equal(150, store.GetInt("Drops"));
        store.SetInt("Drops", 170);
        store.Flush();

        var backup = new JsonFileSettingsStore(_folder.Path, new RecordingLog(), JsonFileSettingsStore.DefaultFileName + ".bak");
        Assert.Equal(150, backup.GetInt("Drops"));
        Assert.Equal(170, new JsonFileSettingsStore(_folder.Path, new RecordingLog()).GetInt("Drops"));
    }

    [Fact]
    public void AFloodOfUnreadableTextLeavesOneShortCleanLogLine()
    {
        // A damaged file whose bad token is huge and carries terminal escapes.
        File.WriteAllText(MainFile, "{\"format\": 1, \"settings\": " + new string('\u001b', 2_000_000) + "]2;owned\u0007}");
        var console = new StringWriter();
        using (var log = new FileLog(_folder.Path, console))
            _ = new JsonFileSettingsStore(_folder.Path, log);

        string line = Assert.Single(File.ReadAllLines(_folder.File(FileLog.FileName)));
        Assert.True(line.Length < 1000, $"a line of {line.Length} characters");
        Assert.DoesNotContain(line, char.IsControl);
        Assert.Equal(line, console.ToString().TrimEnd());
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int mkfifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint mode);

    [DllImport("libc", SetLastError = true)]
    private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", SetLastError = true)]
    private static extern int close(int fd);
}
