/*
 * Runs FileLog against real files and reads back what it wrote there and, in some tests, to a
 * console writer. The clock is passed in, so stamps are exact and a test moves time forward by
 * changing a variable instead of waiting. xUnit creates the class anew for each test case, which
 * gives each its own temporary folder, and Dispose deletes it afterwards. The full-disk test
 * writes to a mounted disk instead.
 */
using Tambrix.Platform.Logging;

namespace Tambrix.Desktop.Tests;

public sealed class FileLogTests : IDisposable
{
    private static readonly DateTime Noon = new(2030, 1, 2, 12, 4, 5, 678, DateTimeKind.Utc);
    /// <summary>
    /// Only the path is made here; in tests that do not create the folder themselves, that is left
    /// to the log or the folder lock.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "tambrix-log-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The folder can be missing, for example when a test returned early.
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void Each_entry_is_one_line_of_utc_time_level_and_text_on_stderr_and_in_the_file()
    {
        var console = new StringWriter();
        // The clock gives local time while the expected stamps are UTC, so the log has to convert.
        // The block closes the log before the file is read.
        using (var log = new FileLog(Path.Combine(folder, "new"), console, () => Noon.ToLocalTime()))
        {
            log.Info("started");
            // "\n", "\r\n" and a lone "\r" must each come out as one written-out \n, keeping the
            // entry on one line.
            log.Warn("two\nlines\r\nand a return\r");
            log.Error("failed");
        }
        string[] expected =
        [
            "2030-01-02T12:04:05.678Z INFO started",
            @"2030-01-02T12:04:05.678Z WARN two\nlines\nand a return\n",
            "2030-01-02T12:04:05.678Z ERROR failed",
        ];
        Assert.Equal(expected, File.ReadAllLines(Path.Combine(folder, "new", FileLog.FileName)));
        Assert.Equal(expected, console.ToString().TrimEnd().Split(Environment.NewLine));
    }

    [Fact]
    public void The_file_is_capped_by_rotating_into_one_older_file()
    {
        // An entry takes 38 characters plus its line end, so at most ten fit in 400 bytes and
        // forty entries force several rotations.
        const long cap = 400;
        using var log = new FileLog(folder, TextWriter.Null, () => Noon, maxBytes: cap);
        for (int i = 0; i < 40; i++) log.Info($"entry {i:D2}");
        // Closes the file before it is read; the using disposes the log again at the end, so a
        // second Dispose must do no harm.
        log.Dispose();

        var current = File.ReadAllLines(log.FilePath);
        var older = File.ReadAllLines(log.RotatedPath);
        Assert.True(new FileInfo(log.FilePath).Length <= cap);
        Assert.True(new FileInfo(log.RotatedPath).Length <= cap);
        Assert.EndsWith("entry 39", current[^1]);
        // No entry is lost between the two files, and the older file ends where the current one begins.
        int first = int.Parse(older[0][^2..]);
        // Both files joined must count from the oldest kept entry to 39 without a gap or repeat;
        // entries before that went with earlier rotations.
        var all = older.Concat(current).Select(l => int.Parse(l[^2..])).ToArray();
        Assert.Equal(Enumerable.Range(first, 40 - first), all);
        Assert.False(File.Exists(log.RotatedPath + ".1"));
    }

    [Fact]
    public void A_new_log_appends_to_the_existing_file_and_counts_it_towards_the_cap()
    {
        // This line takes 180 characters plus its end, and the next 34 more, which passes 200.
        // Only a log that counts the bytes already there rotates, and without that the ".1" file
        // read below would not exist.
        using (var first = new FileLog(folder, TextWriter.Null, () => Noon, maxBytes: 200)) first.Info(new string('a', 150));
        using (var second = new FileLog(folder, TextWriter.Null, () => Noon, maxBytes: 200)) second.Info("next");
        Assert.EndsWith("next", File.ReadAllText(Path.Combine(folder, FileLog.FileName)).TrimEnd());
        Assert.EndsWith(new string('a', 150), File.ReadAllText(Path.Combine(folder, FileLog.FileName + ".1")).TrimEnd());
    }

    [Fact]
    public void A_full_disk_quiets_the_file_without_throwing_and_it_is_retried_later()
    {
        using var disk = FullDisk.TryMount();
        if (disk is null) return;
        var console = new StringWriter();
        var now = Noon;
        // Declared after the disk, so it is disposed first and its file is closed before the disk
        // goes. The lambda reads the variable itself, so raising now moves the log's clock.
        using var log = new FileLog(disk.Path, console, () => now);
        string path = Path.Combine(disk.Path, FileLog.FileName);
        disk.Fill();

        for (int i = 0; i < 5; i++) log.Info($"entry {i} " + new string('x', 400));
        // Five entries meet the full disk, but the switch to stderr is announced once, while the
        // entries themselves still reach the console.
        Assert.Single(console.ToString().Split(Environment.NewLine), l => l.Contains("logging to stderr only", StringComparison.Ordinal));
        Assert.Contains("INFO entry 4", console.ToString());

        // Space again: the file is not tried before the retry interval, then takes the next line.
        disk.Empty();
        log.Info("too soon");
        Assert.DoesNotContain("too soon", File.ReadAllText(path));
        now += FileLog.RetryInterval;
        log.Info("room again");
        // 12:04:05 plus the retry interval must give 12:04:35, so this stamp also pins the
        // interval at 30 seconds.
        Assert.EndsWith("2030-01-02T12:04:35.678Z INFO room again", File.ReadAllLines(path)[^1]);
    }

    [Theory]
    [InlineData("pipe")]
    [InlineData("link")]
    [InlineData("folder")]
    public async Task Anything_but_a_file_at_the_log_path_is_set_aside_unopened(string kind)
    {
        if (OperatingSystem.IsWindows()) return;
        Directory.CreateDirectory(folder);
        string path = Path.Combine(folder, FileLog.FileName);
        string target = Path.Combine(folder, "someone-elses");
        File.WriteAllText(target, "theirs");
        // 0x180 is octal 600: read and write for the owner only.
        if (kind == "pipe") Assert.Equal(0, mkfifo(path, 0x180));
        else if (kind == "link") File.CreateSymbolicLink(path, target);
        else Directory.CreateDirectory(path);

        // Opening a pipe for writing waits for a reader: the log must start at once all the same.
        var started = Task.Run(() =>
        {
            using var log = new FileLog(folder, TextWriter.Null, () => Noon);
            log.Info("after");
        });
        // A log stuck opening the pipe fails the test after a minute instead of hanging the run.
        await started.WaitAsync(TimeSpan.FromSeconds(60));

        string[] lines = File.ReadAllLines(path);
        string aside = Assert.Single(Directory.GetFileSystemEntries(folder, FileLog.FileName + ".unreadable-*"));
        string named = kind switch { "pipe" => "a named pipe (FIFO)", "link" => "a symbolic link", _ => "a folder" };
        // The new file opens with the report of what was moved, so the test's own entry comes
        // second.
        Assert.Contains($"was {named}; kept it as {aside}", lines[0]);
        Assert.EndsWith("INFO after", lines[1]);
        // Had the log followed the link, its entries would have ended up in this file.
        Assert.Equal("theirs", File.ReadAllText(target));
    }

    [Fact]
    public void A_data_folder_deleted_while_the_game_runs_gets_its_log_again()
    {
        if (OperatingSystem.IsWindows()) return;
        var now = Noon;
        using var held = Tambrix.Platform.Settings.DataFolderLock.TryAcquire(folder, out string failure);
        Assert.True(held is not null, failure);
        using var log = new FileLog(folder, TextWriter.Null, () => now, folderHeld: held.EnsureHeld);
        log.Info("before");

        Directory.Delete(folder, recursive: true);
        // The clock has not moved since the last entry, so the log has not yet looked whether its
        // file still exists and this entry is lost.
        log.Info("unseen");
        now += FileLog.FileCheckInterval;
        log.Info("after");

        Assert.EndsWith("INFO after", Assert.Single(File.ReadAllLines(Path.Combine(folder, FileLog.FileName))));
    }

    [Theory]
    [InlineData("\u001b[2J\u001b]0;owned\u0007", @"\x1B[2J\x1B]0;owned\x07")]
    [InlineData("tab\there\u0000nul\u009bcsi\u007fdel", @"tab\x09here\x00nul\x9Bcsi\x7Fdel")]
    [InlineData("zoë ✓ stays", "zoë ✓ stays")]
    [InlineData("name\u202Egnp.exe\u2066x\u200Fy\u2028z", @"name\u202Egnp.exe\u2066x\u200Fy\u2028z")]
    public void Control_characters_are_escaped(string text, string shown)
    {
        var console = new StringWriter();
        using (var log = new FileLog(folder, console, () => Noon)) log.Warn(text);
        Assert.Equal("2030-01-02T12:04:05.678Z WARN " + shown, File.ReadAllText(Path.Combine(folder, FileLog.FileName)).TrimEnd('\n'));
        Assert.Equal("2030-01-02T12:04:05.678Z WARN " + shown, console.ToString().TrimEnd());
    }

    [Fact]
    public void A_huge_entry_is_cut_to_a_bounded_line_that_keeps_its_end_and_says_how_much_was_left_out()
    {
        var console = new StringWriter();
        using (var log = new FileLog(folder, console, () => Noon)) log.Error("x" + new string('\u001b', 10_000_000) + "; kept it as /data/settings.json.unreadable-4.");
        string line = File.ReadAllLines(Path.Combine(folder, FileLog.FileName)).Single();
        // The limit applies after escaping, where each escape character has grown to four; the 80
        // leave room for the stamp, the level and the note of what was left out.
        Assert.True(line.Length <= FileLog.MaxEntryChars + 80, $"a line of {line.Length} characters");
        // The tail has to survive the cut because it says where a file was kept.
        Assert.Matches(@" ERROR x(\\x1B)+ … \(\d+ more characters\) … (\\x1B)*; kept it as /data/settings.json.unreadable-4\.$", line);
        Assert.DoesNotContain('\u001b', line);
        Assert.Equal(line, console.ToString().TrimEnd());
    }

    /// <summary>
    /// Returns 0 on success, which the caller asserts.
    /// </summary>
    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    private static extern int mkfifo([System.Runtime.InteropServices.MarshalAs(System.Runtime.InteropServices.UnmanagedType.LPUTF8Str)] string path, uint mode);
}
