/*
 * Looks at the disk after real writes to see which modes the folder and its files got, and whether
 * the lock still covers the folder when it is deleted during a run. In the deletion tests the
 * lock's EnsureHeld goes to JsonFileSettingsStore as folderHeld, and Flush then either restores
 * the folder or refuses to write. Data does not exist when a test starts, so the code under test
 * creates it unless the test does so itself. Tests that read modes return early on Windows.
 */
using Tambrix.Platform.Logging;
using Tambrix.Platform.Replays;
using Tambrix.Platform.Settings;
using Tambrix.Tests.Fixtures;

namespace Tambrix.Tests.Platform;

/// <summary>The data folder is its owner's: private modes, and a lock that holds for the folder actually written.</summary>
public sealed class DataFolderPrivacyTests : IDisposable
{
    /// <summary>
    /// Mode 0600, for files. A folder also needs the execute bit to be entered, so folders are
    /// compared with Private | UserExecute, 0700.
    /// </summary>
    private const UnixFileMode Private = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    private string Data => Path.Combine(_folder.Path, "data");

    [Fact]
    public void Every_file_the_game_makes_is_its_owners_alone()
    {
        if (OperatingSystem.IsWindows()) return;
        using var held = DataFolderLock.TryAcquire(Data, out string failure);
        Assert.True(held is not null, failure);
        using var log = new FileLog(Data, TextWriter.Null);
        log.Info("started");
        var store = new JsonFileSettingsStore(Data, log);
        store.SetInt("Drops", 1);
        store.Flush();
        // A second save, so that there is an earlier file for BackupPath to hold when the modes
        // are read.
        store.SetInt("Drops", 2);
        store.Flush();
        // A temporary file a crash left behind with loose modes is not reused as it is.
        File.WriteAllText(store.FilePath + ".tmp", "stale");
        // Mode 0644: if the store filled this file and moved it into place unchanged, the settings
        // would be readable by others.
        File.SetUnixFileMode(store.FilePath + ".tmp", Private | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        store.SetInt("Drops", 3);
        store.Flush();

        string[] files = [store.FilePath, store.BackupPath, log.FilePath, Path.Combine(Data, DataFolderLock.FileName)];
        foreach (string f in files) Assert.True(File.GetUnixFileMode(f) == Private, $"{Path.GetFileName(f)} is {File.GetUnixFileMode(f)}");
        Assert.Equal(Private | UnixFileMode.UserExecute, File.GetUnixFileMode(Data));
    }

    [Theory]
    [InlineData(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, false)]
    [InlineData(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute | UnixFileMode.GroupRead | UnixFileMode.GroupExecute
        | UnixFileMode.OtherRead | UnixFileMode.OtherExecute, true)]
    [InlineData(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute | UnixFileMode.GroupExecute, true)]
    public void AnExistingFolderOpenToOthersIsReportedAndLeftAsItIs(UnixFileMode mode, bool warned)
    {
        if (OperatingSystem.IsWindows()) return;
        Directory.CreateDirectory(Data);
        File.SetUnixFileMode(Data, mode);

        // Mode 0700 gives null, while 0755 and 0710 give a warning: a single bit for the group is
        // enough. The mode is read again at the end because the check must only report.
        string? warning = DataFolder.OpenToOthersWarning(Data);

        Assert.Equal(warned, warning is not null);
        if (warned) Assert.Contains($"chmod 700 {Data}", warning);
        Assert.Equal(mode, File.GetUnixFileMode(Data));
    }

    [Fact]
    public void A_folder_deleted_while_running_is_made_again_privately_and_stays_locked()
    {
        if (OperatingSystem.IsWindows()) return;
        using var first = DataFolderLock.TryAcquire(Data, out string failure);
        Assert.True(first is not null, failure);
        // EnsureHeld is passed as a method, so it can be asked when the store writes and not just
        // now, while the folder still exists.
        var store = new JsonFileSettingsStore(Data, new RecordingLog(), folderHeld: first.EnsureHeld);
        Directory.Delete(Data, recursive: true);

        store.SetInt("Drops", 5);
        store.Flush();

        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(Data));
        // The first lock is still open, so a refusal here means it covers the new folder and does
        // not cling to the deleted file.
        Assert.Null(DataFolderLock.TryAcquire(Data, out _));
        // A new store has to read the value from disk, which shows that the flush reached the new
        // folder.
        Assert.Equal(5, new JsonFileSettingsStore(Data, new RecordingLog()).GetInt("Drops"));
    }

    [Fact]
    public void A_replay_kept_after_the_data_folder_is_gone_makes_it_again_privately()
    {
        if (OperatingSystem.IsWindows()) return;
        // Nothing has created Data in this test, so keeping a replay must make both Data and the
        // replays folder in it; each is checked for 0700.
        var replays = new ReplayFolder(Data, 1 << 16, new RecordingLog(), _ => 0);
        replays.Keep([1, 2, 3], 1);
        replays.Flush();
        Assert.Equal(Private | UnixFileMode.UserExecute, File.GetUnixFileMode(Data));
        Assert.Equal(Private | UnixFileMode.UserExecute, File.GetUnixFileMode(Path.Combine(Data, "replays")));
    }

    [Fact]
    public void A_folder_another_copy_took_after_it_was_deleted_is_not_written()
    {
        using var first = DataFolderLock.TryAcquire(Data, out string failure);
        Assert.True(first is not null, failure);
        var log = new RecordingLog();
        var store = new JsonFileSettingsStore(Data, log, folderHeld: first.EnsureHeld);
        Directory.Delete(Data, recursive: true);
        // From here the first lock's file is gone and the folder at the same path belongs to the
        // second, so the first store's EnsureHeld has to fail.
        using var second = DataFolderLock.TryAcquire(Data, out failure);
        Assert.True(second is not null, failure);

        store.SetInt("Drops", 5);
        store.Flush();

        Assert.False(File.Exists(store.FilePath));
        // The refused value stays pending in memory and is not dropped.
        Assert.True(store.HasUnsavedChanges);
        Assert.Contains("another copy", Assert.Single(log.Errors), StringComparison.Ordinal);
        Assert.True(second.EnsureHeld());
    }
}
