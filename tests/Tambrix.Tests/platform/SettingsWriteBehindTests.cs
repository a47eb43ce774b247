using Tambrix.Platform.Settings;
using Tambrix.Tests.Fixtures;

namespace Tambrix.Tests.Platform;

/// <summary>
/// The store writes behind the game's back: a change costs the caller no disk and no garbage, a
/// burst of changes is one write, and a write that failed is tried again by itself.
/// </summary>
[Collection(AllocationCounts.Name)]
public sealed class SettingsWriteBehindTests : IDisposable
{
    private static readonly TimeSpan Never = Timeout.InfiniteTimeSpan;
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    private readonly TempFolder _folder = new();
    private readonly RecordingLog _log = new();
    private volatile bool _refused;

    public void Dispose() => _folder.Dispose();

    private JsonFileSettingsStore Store(TimeSpan writeDelay, TimeSpan retryDelay) =>
        new(_folder.Path, _log, JsonFileSettingsStore.DefaultFileName, () => !_refused, writeDelay, retryDelay);

    private int OnDisk(string key) => new JsonFileSettingsStore(_folder.Path, new RecordingLog()).GetInt(key, -1);

    [Fact]
    public void A_burst_of_changes_is_one_write_and_flush_waits_for_it()
    {
        var store = Store(Never, Never);
        for (int i = 1; i <= 100; i++)
        {
            store.SetInt("Drops", i);
            store.SetInt("Record", 1000 - i);
        }
        store.DeleteKey("Record");

        Assert.False(File.Exists(store.FilePath));   // nothing was written while setting
        Assert.True(store.HasUnsavedChanges);
        store.Flush();

        Assert.False(store.HasUnsavedChanges);
        Assert.Equal((100, -1), (OnDisk("Drops"), OnDisk("Record")));
        // The delete's second write made the first the backup; a hundred changes made no more.
        var backup = new JsonFileSettingsStore(_folder.Path, new RecordingLog(), JsonFileSettingsStore.DefaultFileName + ".bak");
        Assert.Equal((100, false), (backup.GetInt("Drops"), backup.HasKey("Record")));
        store.Flush();                               // nothing left: no write
        File.Delete(store.BackupPath);
        store.Flush();
        Assert.False(File.Exists(store.BackupPath));
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void A_change_reaches_the_disk_without_a_flush()
    {
        var store = Store(TimeSpan.FromMilliseconds(1), Never);
        store.SetInt("Drops", 7);

        Assert.True(SpinWait.SpinUntil(() => !store.HasUnsavedChanges, Patience));
        Assert.Equal(7, OnDisk("Drops"));
    }

    [Fact]
    public void A_failed_write_is_retried_by_itself_and_logged_once()
    {
        var store = Store(TimeSpan.FromMilliseconds(1), TimeSpan.FromMilliseconds(5));
        store.SetInt("Drops", 1);
        store.Flush();
        _refused = true;   // the folder is not the game's for a while: nothing may be written
        store.SetInt("Drops", 2);

        Assert.True(SpinWait.SpinUntil(() => _log.Errors.Count > 0, Patience));
        Assert.Equal(1, OnDisk("Drops"));                     // the last good file is untouched
        _refused = false;

        Assert.True(SpinWait.SpinUntil(() => !store.HasUnsavedChanges, Patience));
        Assert.Equal(2, OnDisk("Drops"));
        Assert.Single(_log.Errors);
        Assert.Contains("saved to", Assert.Single(_log.Lines, l => l.StartsWith("info: ", StringComparison.Ordinal)));
    }

    [Fact]
    public void Setting_allocates_nothing_on_the_callers_thread()
    {
        var store = Store(TimeSpan.FromMilliseconds(1), Never);
        store.SetInt("Drops", 0);
        store.SetFloat("Music", 0f);
        store.Flush();
        Func<bool> written = () => !store.HasUnsavedChanges;

        // A round may make once what lasts (the lock's wait queue when the writer holds it, a method
        // the runtime recompiles): on a busy machine that can fall in any early round. A cost per
        // call would show in every round (a thousand calls), so one clean round after the first says it.
        long allocated = -1;
        int round = 0;
        for (; round < 6 && allocated != 0; round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 1; i <= 1000; i++)
            {
                store.SetInt("Drops", round * 1000 + i);
                store.SetFloat("Music", i);
                if (i % 100 == 0)
                    Assert.True(SpinWait.SpinUntil(written, Patience));   // the writer ran in between
            }
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (round > 0) allocated = bytes;
        }

        Assert.Equal(0, allocated);
        store.Flush();
        Assert.Equal(round * 1000, OnDisk("Drops"));
    }
}
