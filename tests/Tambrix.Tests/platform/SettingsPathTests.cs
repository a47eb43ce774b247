/*
 * Puts pipes, links, folders, oversized text and garbage where JsonFileSettingsStore expects its
 * main, .bak and .tmp files, then checks what a new store loads, renames aside and logs. A test
 * prepares the disk first, because the store reads it in its constructor, and then questions the
 * store, the folder listing and the log. xunit builds a new instance per test case, so the
 * temporary folder and the log start empty each time. The libc imports serve the pipe test alone.
 */
using System.Runtime.InteropServices;
using System.Text;
using Tambrix.Platform.Logging;
using Tambrix.Platform.Settings;
using Tambrix.Tests.Fixtures;

namespace Tambrix.Tests.Platform;

/// <summary>What the settings store makes of odd things at its paths, and of unreadable copies piling up.</summary>
public sealed class SettingsPathTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly RecordingLog _log = new();

    public void Dispose() => _folder.Dispose();

    private string MainFile => _folder.File(JsonFileSettingsStore.DefaultFileName);

    /// <summary>
    /// The doubled braces come out single, so Settings(7) gives {"format": 1, "settings": {"Drops":
    /// {"type": "int", "value": 7}}}, which the store loads as Drops = 7.
    /// </summary>
    private static string Settings(int drops) =>
        $"{{\"format\": 1, \"settings\": {{\"Drops\": {{\"type\": \"int\", \"value\": {drops}}}}}}}";

    /// <summary>
    /// A blocking open of a pipe for reading waits until a writer appears, so a store that simply
    /// opened its path could hang here. One that read the pipe would answer 7 instead of the
    /// default -1.
    /// </summary>
    [Fact]
    public async Task A_pipe_at_the_settings_path_is_neither_waited_on_nor_read()
    {
        // The flag value passed to open below is the Linux one; on other systems the test returns
        // without checking anything.
        if (!OperatingSystem.IsLinux()) return;
        // 0x180 is octal 0600, read and write for the owner; C# has no octal literals. mkfifo
        // returns 0 on success.
        Assert.Equal(0, mkfifo(MainFile, 0x180));
        // Something writing into the pipe: a store that opened it would load what comes through.
        var writer = Task.Run(() =>
        {
            try
            {
                // This open blocks until someone opens the pipe for reading, hence the separate
                // task. If the pipe has already been renamed, it throws FileNotFoundException,
                // which the IOException handler below also catches.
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
        // The descriptor stays open until the writer is done. The short text fits in the pipe's
        // buffer, so the write finishes although nobody reads it.
        await writer;
        if (fd >= 0) _ = close(fd);
    }

    /// <summary>
    /// Both files fail here, the main one by its kind and the backup by its size, so the store has
    /// nothing to fall back on.
    /// </summary>
    [Fact]
    public void A_link_to_an_endless_device_and_an_oversized_file_are_unreadable()
    {
        if (OperatingSystem.IsWindows()) return;
        // Reading /dev/zero never reaches an end, so a store that followed the link and read to
        // the end would not return.
        File.CreateSymbolicLink(MainFile, "/dev/zero");
        // Valid settings padded past the size limit, as the backup.
        File.WriteAllText(MainFile + ".bak", Settings(9).Replace("{\"format\"", "{" + new string(' ', JsonFileSettingsStore.MaxFileBytes) + "\"format\""));

        var store = new JsonFileSettingsStore(_folder.Path, _log);

        // The padding is only JSON whitespace, so without the size limit the backup would load and
        // the answer would be 9.
        Assert.Equal(-1, store.GetInt("Drops", -1));
        Assert.Equal(2, Directory.GetFiles(_folder.Path, "*.unreadable-*").Length);
        Assert.Contains(_log.Warnings, w => w.Contains($"larger than {JsonFileSettingsStore.MaxFileBytes} bytes", StringComparison.Ordinal));
    }

    /// <summary>
    /// Covers a folder and a link at each of the three paths. The store must load what it still
    /// can, move the odd entry away whole, and then save as usual.
    /// </summary>
    [Theory]
    [InlineData(JsonFileSettingsStore.DefaultFileName, "folder")]
    [InlineData(JsonFileSettingsStore.DefaultFileName + ".bak", "folder")]
    [InlineData(JsonFileSettingsStore.DefaultFileName + ".tmp", "folder")]
    [InlineData(JsonFileSettingsStore.DefaultFileName, "link")]
    [InlineData(JsonFileSettingsStore.DefaultFileName + ".bak", "link")]
    [InlineData(JsonFileSettingsStore.DefaultFileName + ".tmp", "link")]
    public void An_odd_entry_at_any_of_the_stores_paths_is_set_aside_and_the_session_is_saved(string name, string kind)
    {
        if (OperatingSystem.IsWindows()) return;
        using var elsewhere = new TempFolder();
        string target = elsewhere.File("target");
        // The link's target holds loadable settings: a store reading through the link would answer
        // 5, and one writing through it would change this file.
        File.WriteAllText(target, Settings(5));
        string odd = _folder.File(name);
        // When the odd entry is the backup or the temporary file, the main file is good and must
        // still load as 3. Otherwise the odd entry is the main file, and the default -1 is
        // expected.
        if (name != JsonFileSettingsStore.DefaultFileName) File.WriteAllText(MainFile, Settings(3));
        if (kind == "folder")
        {
            Directory.CreateDirectory(odd);
            File.WriteAllText(Path.Combine(odd, "inside"), "the player's");
        }
        else
        {
            File.CreateSymbolicLink(odd, target);
        }

        var store = new JsonFileSettingsStore(_folder.Path, _log);
        // A link is never followed: what it points at is neither loaded nor written.
        Assert.Equal(name == JsonFileSettingsStore.DefaultFileName ? -1 : 3, store.GetInt("Drops", -1));
        // Two writes with different values, because only the second finds a main file of this
        // session to turn into the backup; together they use all three paths.
        store.SetInt("Drops", 40);
        store.Flush();
        store.SetInt("Drops", 41);
        store.Flush();

        Assert.False(store.HasUnsavedChanges);
        Assert.Equal(41, new JsonFileSettingsStore(_folder.Path, new RecordingLog()).GetInt("Drops"));
        Assert.Equal(Settings(5), File.ReadAllText(target));
        // GetFileSystemEntries rather than GetFiles, since the entry set aside may be a folder.
        // Starting the pattern with the name proves that this entry, and no other, was moved.
        string aside = Assert.Single(Directory.GetFileSystemEntries(_folder.Path, name + ".unreadable-*"));
        if (kind == "folder") Assert.Equal("the player's", File.ReadAllText(Path.Combine(aside, "inside")));
        else Assert.Equal(target, new FileInfo(aside).LinkTarget);
        Assert.Contains(_log.Warnings, w => w.Contains($"kept it as {aside}", StringComparison.Ordinal));
    }

    [Fact]
    public void The_newest_unreadable_copy_is_kept_whatever_their_names_say_of_the_time()
    {
        // Copies named by the time by an older version, one from the future among them.
        foreach (string stamp in (string[])["20290101-000000", "20991231-235959"]) File.WriteAllText($"{MainFile}.unreadable-{stamp}", "old");
        var asides = new List<string>();
        // Each round breaks the main file again and loads it once, so five copies are made in a
        // known order, next to the two stamped ones.
        for (int broken = 1; broken <= 5; broken++)
        {
            File.WriteAllText(MainFile, $"garbage {broken} {{");
            var log = new RecordingLog();
            _ = new JsonFileSettingsStore(_folder.Path, log);
            string warning = Assert.Single(log.Warnings);
            // Cuts the path out of the warning: what follows "kept it as " up to the next
            // semicolon.
            string aside = warning[(warning.IndexOf("kept it as ", StringComparison.Ordinal) + "kept it as ".Length)..].Split(';')[0];
            Assert.Equal($"garbage {broken} {{", File.ReadAllText(aside));
            asides.Add(aside);
        }

        // Only the last UnreadableCopies.Kept copies may remain, and their names must sort in the
        // order they were made. With a limit of 3, those of garbage 3, 4 and 5 would stay and both
        // stamped files would be gone.
        Assert.Equal(asides[^UnreadableCopies.Kept..], Directory.GetFiles(_folder.Path, "*.unreadable-*").Order(StringComparer.Ordinal));
    }

    /// <summary>
    /// The name has 245 + 5 = 250 characters. With ".bak" or ".tmp" it has 254 and fits the usual
    /// limit of 255, but ".unreadable-1" would make it 263.
    /// </summary>
    [Fact]
    public void An_unreadable_file_that_cannot_be_set_aside_never_becomes_the_backup()
    {
        // A name so long that no ".unreadable-N" copy of it fits in a folder entry.
        string name = new string('s', 245) + ".json";
        var first = new JsonFileSettingsStore(_folder.Path, _log, name);
        first.SetInt("Drops", 150);
        first.Flush();
        first.SetInt("Drops", 160);                  // the backup holds 150
        first.Flush();
        File.WriteAllText(_folder.File(name), "garbage {");

        var store = new JsonFileSettingsStore(_folder.Path, _log, name);
        Assert.Equal(150, store.GetInt("Drops"));
        Assert.Contains(_log.Warnings, w => w.Contains("nor renamed aside", StringComparison.Ordinal));
        // This write replaces the garbage still at the main path. Were that garbage turned into
        // the backup as a good file would be, the only good copy, 150, would be lost.
        store.SetInt("Drops", 170);
        store.Flush();

        // Opens the backup as the main file of another store, to see its content without any
        // fallback.
        var backup = new JsonFileSettingsStore(_folder.Path, new RecordingLog(), name + ".bak");
        Assert.Equal(150, backup.GetInt("Drops"));
        Assert.Equal(170, new JsonFileSettingsStore(_folder.Path, new RecordingLog(), name).GetInt("Drops"));
    }

    [Fact]
    public void A_flood_of_unreadable_text_leaves_one_short_clean_log_line()
    {
        // A damaged file whose bad token is huge and carries terminal escapes.
        File.WriteAllText(MainFile, "{\"format\": 1, \"settings\": " + new string('\u001b', 2_000_000) + "]2;owned\u0007}");
        var console = new StringWriter();
        // The log is disposed before its file is read back below.
        using (var log = new FileLog(_folder.Path, console))
            _ = new JsonFileSettingsStore(_folder.Path, log);

        string line = Assert.Single(File.ReadAllLines(_folder.File(FileLog.FileName)));
        Assert.True(line.Length < 1000, $"a line of {line.Length} characters");
        // Neither the escape nor the bell characters of the damaged text may reach the log, where
        // a terminal showing it would obey them.
        Assert.DoesNotContain(line, char.IsControl);
        Assert.Equal(line, console.ToString().TrimEnd());
    }

    /// <summary>
    /// Returns 0 on success and -1 on failure. The path is marshalled as UTF-8, so the pipe gets
    /// the same name that .NET's file calls use.
    /// </summary>
    [DllImport("libc", SetLastError = true)]
    private static extern int mkfifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint mode);

    [DllImport("libc", SetLastError = true)]
    private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", SetLastError = true)]
    private static extern int close(int fd);
}
