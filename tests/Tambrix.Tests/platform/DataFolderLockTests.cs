/*
 * Checks how DataFolderLock takes, refuses, keeps and releases a folder, with a second claimant
 * that is either another call in this process or a child run through CrashWriterProcess. A refused
 * TryAcquire returns null and gives its reason in the out string, which AssertExplains examines;
 * where the lock is expected, that string becomes the assertion's failure text. xUnit builds a new
 * instance per test, so each one starts with its own _folder. Tests that rest on Unix modes, links
 * or ownership return early on Windows and count as passed there.
 */
using Tambrix.Platform.Settings;

namespace Tambrix.Tests.Platform;

public sealed class DataFolderLockTests : IDisposable
{
    /// <summary>
    /// Only an upper bound: each wait ends as soon as its condition holds. A build of the child
    /// runs inside CrashWriterProcess.Start, before these waits begin, and uses up none of it.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void A_second_acquisition_fails_until_the_first_is_released()
    {
        // Three missing levels, so the lock has to create the whole path before it can hold
        // anything in it.
        string folder = Path.Combine(_folder.Path, "not", "there", "yet");

        using (var first = DataFolderLock.TryAcquire(folder, out string none))
        {
            Assert.NotNull(first);
            Assert.Equal("", none);
            // The second try comes from the same process, so the lock must tell holders apart and
            // not merely processes.
            Assert.Null(DataFolderLock.TryAcquire(folder, out string message));
            AssertExplains(message, folder);
        }

        // A process that another test starts at this moment carries a copy of the lock's
        // descriptor from its fork to its exec, and the lock with it: free once that copy is gone.
        DataFolderLock? again = null;
        string failure = "";
        // Arguments are evaluated left to right, so failure is read after the wait and carries the
        // message of the last attempt.
        Assert.True(SpinWait.SpinUntil(() => (again = DataFolderLock.TryAcquire(folder, out failure)) is not null, Patience), failure);
        again!.Dispose();
    }

    [Fact]
    public void A_folder_the_lock_creates_is_open_to_its_owner_only()
    {
        if (OperatingSystem.IsWindows()) return;
        string folder = Path.Combine(_folder.Path, "fresh");

        using var held = DataFolderLock.TryAcquire(folder, out string failure);

        Assert.True(held is not null, failure);
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(folder));
    }

    [Fact]
    public void A_folder_held_by_another_process_is_refused_until_that_process_stops()
    {
        using var holder = CrashWriterProcess.Start("hold", _folder.Path);
        // The line shows that the child holds the lock; trying earlier could let this process win.
        // ReadLine gives null on a timeout or a closed stdout, and then the child's stderr
        // explains the failure.
        Assert.True(holder.ReadLine(Patience) == "locked", holder.Errors);

        Assert.Null(DataFolderLock.TryAcquire(_folder.Path, out string message));
        AssertExplains(message, _folder.Path);

        holder.CloseInput();
        // The exit has to come first: ExitCode throws while the child runs, and the folder is free
        // only once it has stopped.
        Assert.True(holder.WaitForExit(Patience));
        Assert.Equal(0, holder.ExitCode);
        using var mine = DataFolderLock.TryAcquire(_folder.Path, out string failure);
        Assert.True(mine is not null, failure);
    }

    [Fact]
    public void A_second_process_on_a_held_folder_says_so_and_exits_with_one()
    {
        using var mine = DataFolderLock.TryAcquire(_folder.Path, out string failure);
        Assert.True(mine is not null, failure);

        using var second = CrashWriterProcess.Start("write", _folder.Path, "1");
        // This also waits for the end of the redirected output, so the stderr and stdout examined
        // below are complete.
        Assert.True(second.WaitForExit(Patience));

        Assert.Equal(1, second.ExitCode);
        AssertExplains(second.Errors, _folder.Path);
        Assert.Empty(second.ReadRemainingLines());
        Assert.False(File.Exists(_folder.File(JsonFileSettingsStore.DefaultFileName)));
    }

    [Fact]
    public void The_lock_is_known_by_what_it_is_not_by_its_time_stamp()
    {
        if (OperatingSystem.IsWindows()) return;
        using var held = DataFolderLock.TryAcquire(_folder.Path, out string failure);
        Assert.True(held is not null, failure);
        string path = _folder.File(DataFolderLock.FileName);

        File.SetLastWriteTimeUtc(path, new DateTime(2001, 1, 1, 0, 0, 0, DateTimeKind.Utc));
        File.SetLastWriteTimeUtc(path, new DateTime(2090, 1, 1, 0, 0, 0, DateTimeKind.Utc));
        Assert.True(held.EnsureHeld());
        // Still the one lock: a second holder is refused.
        Assert.Null(DataFolderLock.TryAcquire(_folder.Path, out _));

        // A copy put in its place, with the very same time stamp, is another file: the folder is locked anew.
        var stamp = File.GetLastWriteTimeUtc(path);
        // Unix lets an open file be deleted, which leaves the held lock on a file without a name
        // while the new file at this path is unlocked. EnsureHeld must notice and lock the new
        // one, as the refusal after it shows.
        File.Delete(path);
        File.WriteAllText(path, "");
        File.SetLastWriteTimeUtc(path, stamp);
        Assert.True(held.EnsureHeld());
        Assert.Null(DataFolderLock.TryAcquire(_folder.Path, out string message));
        AssertExplains(message, _folder.Path);
    }

    [Fact]
    public void A_link_at_the_lock_path_is_set_aside_and_its_target_left_alone()
    {
        if (OperatingSystem.IsWindows()) return;
        using var elsewhere = new TempFolder();
        string target = elsewhere.File("not-the-games");
        File.WriteAllText(target, "someone's");
        // Mode 0644 differs from an owner-only mode, so a change of mode made through the link
        // would show, as the time stamp would show a write.
        File.SetUnixFileMode(target, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        var stamp = File.GetLastWriteTimeUtc(target);
        string path = _folder.File(DataFolderLock.FileName);
        File.CreateSymbolicLink(path, target);

        using var held = DataFolderLock.TryAcquire(_folder.Path, out string failure);

        Assert.True(held is not null, failure);
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead, File.GetUnixFileMode(target));
        Assert.Equal(stamp, File.GetLastWriteTimeUtc(target));
        // LinkTarget is null for an ordinary file: the link itself was replaced, not followed.
        Assert.Null(new FileInfo(path).LinkTarget);
        Assert.Contains("kept it as", held.SetAside);
        Assert.Null(DataFolderLock.TryAcquire(_folder.Path, out _));
    }

    [Fact]
    public void A_lock_file_of_another_user_is_a_message_not_a_crash()
    {
        // Only root can give a file away.
        if (OperatingSystem.IsWindows() || Environment.UserName != "root") return;
        string path = _folder.File(DataFolderLock.FileName);
        File.WriteAllText(path, "");
        // Everyone may read and write the file, so the refusal has to rest on its owner and not on
        // its permissions.
        File.SetUnixFileMode(path, (UnixFileMode)0x1B6 /* rw-rw-rw- */);
        Assert.Equal(0, chown(path, 65534, 65534));

        Assert.Null(DataFolderLock.TryAcquire(_folder.Path, out string message));

        Assert.Contains("belongs to another user", message);
        Assert.Contains("--data-dir", message);
    }

    /// <summary>
    /// Returns 0 on success. The library is looked up at the first call, so the early return on
    /// Windows means it is not needed there.
    /// </summary>
    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    private static extern int chown([System.Runtime.InteropServices.MarshalAs(System.Runtime.InteropServices.UnmanagedType.LPUTF8Str)] string path, int owner, int group);

    /// <summary>
    /// Serves both TryAcquire's message and the child's stderr. The folder must appear as an
    /// absolute path, whatever form the caller passed.
    /// </summary>
    private static void AssertExplains(string message, string folder)
    {
        Assert.Contains("Another copy of Tambrix", message);
        Assert.Contains(Path.GetFullPath(folder), message);
        Assert.Contains("--data-dir", message);
    }
}
