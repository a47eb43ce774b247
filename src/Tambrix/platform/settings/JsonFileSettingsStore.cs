
using Tambrix.Platform.Logging;

namespace Tambrix.Platform.Settings;

/// <summary>
/// The player's settings in one JSON file (see <see cref="SettingsFileFormat"/>) in the data folder.
/// </summary>
/// <remarks>
/// <para>Write-behind: the map in memory is the truth, and a change reaches the disk from a
/// background writer within <see cref="WriteDelay"/> (plus the write itself), so the game's frame
/// never waits for the disk and a burst of changes costs one write. Each write goes through
/// <see cref="AtomicFile"/> (temporary file, fsync, rename, folder fsync), and the previous file is
/// kept as "settings.json.bak", so a kill at any moment leaves the last or the one before.
/// <see cref="Flush"/> waits until everything set so far is on disk. Setting a key to the value it
/// already holds writes nothing.</para>
/// <para>Loading never throws: it takes the file, else the backup, else defaults. Only a regular
/// file of at most <see cref="MaxFileBytes"/> is read (a pipe or a device at the path would hang
/// or flood the game). A file that exists but cannot be read is renamed aside
/// ("settings.json.unreadable-1", -2 …), of which the newest <see cref="UnreadableCopies.Kept"/>
/// stay, and reported once through the log, so nothing the player had is overwritten unseen. An
/// unreadable file that could not be renamed is replaced by the next save, never kept as the backup.</para>
/// <para>A failed write (disk full, no permission) keeps the change in memory, is logged once, and
/// is retried after <see cref="RetryDelay"/> or by <see cref="Flush"/>. One process per data folder: see
/// <see cref="DataFolderLock"/>.</para>
/// </remarks>
public sealed class JsonFileSettingsStore : ISettingsStore, IDisposable
{
    public const string DefaultFileName = "settings.json";

    /// <summary>A settings file is a few hundred bytes; anything past this is not one.</summary>
    public const int MaxFileBytes = 1024 * 1024;

    /// <summary>How long the writer waits after a change for the rest of its burst.</summary>
    public static readonly TimeSpan WriteDelay = TimeSpan.FromMilliseconds(200);

    /// <summary>How long after a failed write the writer tries again.</summary>
    public static readonly TimeSpan RetryDelay = TimeSpan.FromSeconds(2);

    private readonly object _gate = new();
    private readonly ILog _log;
    private readonly Func<bool> _folderHeld;
    private readonly SettingsMap _map;
    private readonly Timer _writer;
    private readonly TimeSpan _writeDelay;
    private readonly TimeSpan _retryDelay;
    private readonly SettingsFileWriter _format = new();

    // Guarded by _gate: changes made, the change the disk holds, and the writer's state.
    private long _changes;
    private long _saved;
    private bool _deleted;
    private bool _armed;
    private bool _writing;

    // Touched only by the one write in progress (see _writing).
    private bool _failing;

    /// <summary>The main file is one that could not be read nor renamed aside: it must not become the backup.</summary>
    private bool _mainUnreadable;

    /// <summary>Loads the settings from <paramref name="folder"/>; never throws for a missing or damaged file.</summary>
    /// <param name="folderHeld">Asked before every write: false while the data folder is not this game's (see <see cref="DataFolderLock.EnsureHeld"/>).</param>
    public JsonFileSettingsStore(string folder, ILog log, string fileName = DefaultFileName, Func<bool>? folderHeld = null)
        : this(folder, log, fileName, folderHeld, null)
    {
    }

    internal JsonFileSettingsStore(string folder, ILog log, string fileName, Func<bool>? folderHeld,
        TimeSpan? writeDelay, TimeSpan? retryDelay = null)
    {
        _writeDelay = writeDelay ?? WriteDelay;
        _retryDelay = retryDelay ?? RetryDelay;
        ArgumentNullException.ThrowIfNull(folder);
        ArgumentNullException.ThrowIfNull(log);
        ArgumentException.ThrowIfNullOrEmpty(fileName);
        _log = log;
        _folderHeld = folderHeld ?? (() => true);
        FilePath = Path.GetFullPath(Path.Combine(folder, fileName));
        BackupPath = FilePath + ".bak";
        TempPath = FilePath + ".tmp";
        _map = new SettingsMap(Load());
        _writer = new Timer(static store => ((JsonFileSettingsStore)store!).OnWriteDue(), this, Timeout.Infinite, Timeout.Infinite);
    }

    public string FilePath { get; }

    public string BackupPath { get; }

    /// <summary>Where a write is made before it is renamed over <see cref="FilePath"/>.</summary>
    public string TempPath { get; }

    /// <summary>True while a change is only in memory: not written yet, or its write failed.</summary>
    public bool HasUnsavedChanges
    {
        get
        {
            lock (_gate) return _saved != _changes;
        }
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        lock (_gate) return _map.GetInt(key, defaultValue);
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        lock (_gate) return _map.GetFloat(key, defaultValue);
    }

    public string GetString(string key, string defaultValue = "")
    {
        lock (_gate) return _map.GetString(key, defaultValue);
    }

    public bool HasKey(string key)
    {
        lock (_gate) return _map.HasKey(key);
    }

    public void SetInt(string key, int value) => Set(key, SettingValue.OfInt(value));

    public void SetFloat(string key, float value) => Set(key, SettingValue.OfFloat(value));

    public void SetString(string key, string value) => Set(key, SettingValue.OfString(value));

    /// <summary>
    /// Removes the key from the file and from its backup: deleting is how a value that must not
    /// stay on disk (a password written by an earlier version) leaves it.
    /// </summary>
    public void DeleteKey(string key)
    {
        lock (_gate)
        {
            if (!_map.Remove(key))
                return;
            _deleted = true;
            Changed();
        }
    }

    /// <summary>Waits until every change made before the call is on disk, or until a write of it failed.</summary>
    /// <summary>Writes what is still waiting, then stops the writer; the store takes no changes after this.</summary>
    public void Dispose()
    {
        Flush();
        _writer.Dispose();
        lock (_gate)
        {
            while (_writing)
                Monitor.Wait(_gate);
            _format.Dispose();
        }
    }

    public void Flush()
    {
        lock (_gate)
        {
            while (_writing)
                Monitor.Wait(_gate);
            if (_saved == _changes)
                return;
            _writing = true;
        }
        Finish(WriteLatest());
    }

    internal Dictionary<string, SettingValue> Snapshot()
    {
        lock (_gate) return _map.Snapshot();
    }

    private void Set(string key, SettingValue value)
    {
        lock (_gate)
        {
            if (_map.Set(key, value))
                Changed();
        }
    }

    /// <summary>Under the gate: counts the change and makes sure a write of it is coming.</summary>
    private void Changed()
    {
        _changes++;
        if (!_writing)
            Arm(_writeDelay);
    }

    /// <summary>Under the gate.</summary>
    private void Arm(TimeSpan delay)
    {
        if (_armed)
            return;
        _armed = true;
        _writer.Change(delay, Timeout.InfiniteTimeSpan);
    }

    private void OnWriteDue()
    {
        lock (_gate)
        {
            _armed = false;
            // A Flush that is writing looks again when it is done.
            if (_writing || _saved == _changes)
                return;
            _writing = true;
        }
        Finish(WriteLatest());
    }

    /// <summary>Writes the map as it is now; runs with _writing set, outside the gate but for taking the snapshot.</summary>
    private bool WriteLatest()
    {
        long upTo;
        bool deleted;
        lock (_gate)
        {
            upTo = _changes;
            deleted = _deleted;
            _deleted = false;
            _format.Serialize(_map.Values);
        }
        // After a delete, the second write turns the first one into the backup.
        bool written = TryWrite(_format.Written) && (!deleted || TryWrite(_format.Written));
        lock (_gate)
        {
            if (written)
                _saved = upTo;
            else
                _deleted |= deleted;
        }
        return written;
    }

    private void Finish(bool written)
    {
        lock (_gate)
        {
            _writing = false;
            Monitor.PulseAll(_gate);
            if (!written)
                Arm(_retryDelay);
            else if (_saved != _changes)
                Arm(_writeDelay);
        }
    }

    private bool TryWrite(ReadOnlySpan<byte> contents)
    {
        try
        {
            if (!_folderHeld())
                throw new IOException($"the data folder {Path.GetDirectoryName(FilePath)} was removed or replaced, and another copy of the game may be using it now.");
            AtomicFile.Write(FilePath, contents, _mainUnreadable ? null : BackupPath);
            _mainUnreadable = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            SetAsideOddEntries();
            if (!_failing)
            {
                _failing = true;
                _log.Error($"Could not save the settings to {FilePath}: {e.Message} The changes are kept in memory and saving is retried.");
            }
            return false;
        }
        if (_failing)
        {
            _failing = false;
            _log.Info($"Settings saved to {FilePath} again.");
        }
        return true;
    }

    private Dictionary<string, SettingValue> Load()
    {
        SetAsideOddEntries();
        var main = TryRead(FilePath);
        if (main.Values is not null)
            return main.Values;

        var backup = TryRead(BackupPath);
        string outcome = backup.Values is not null ? "loaded the backup " + BackupPath : "starting from defaults";
        if (main.Problem is not null)
            _mainUnreadable = !SetAside(FilePath, main.Problem, outcome);
        else if (backup.Values is not null)
            _log.Warn($"Settings file {FilePath} is missing; {outcome}.");
        if (backup.Problem is not null)
            SetAside(BackupPath, backup.Problem, main.Problem is null ? outcome : "nothing could be loaded");

        return backup.Values ?? new Dictionary<string, SettingValue>(StringComparer.Ordinal);
    }

    /// <summary>
    /// A folder, pipe, device or link at the backup's or the temporary file's path would make every
    /// write fail for the whole session; it is renamed aside like an unreadable file. (The main
    /// path's own odd entry is found by reading it.) Checked at the start and after a failed write.
    /// </summary>
    private void SetAsideOddEntries()
    {
        if (OperatingSystem.IsWindows()) return;
        foreach (string path in (ReadOnlySpan<string>)[BackupPath, TempPath])
        {
            EntryInfo? entry;
            try
            {
                entry = UnixEntry.Look(path);
            }
            catch (IOException)
            {
                continue;
            }
            if (entry is { IsRegularFile: false } odd)
                SetAside(path, $"it is {odd.Kind}", "the settings are saved beside it");
        }
    }

    private static (Dictionary<string, SettingValue>? Values, string? Problem) TryRead(string path)
    {
        byte[] contents;
        try
        {
            contents = RegularFile.Read(path, MaxFileBytes);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return (null, null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return (null, e.Message);
        }
        if (contents.Length == 0)
            return (null, "the file is empty");
        return SettingsFileFormat.TryParse(contents, out var values, out string error)
            ? (values, null)
            : (null, error);
    }

    /// <summary>Renames an unreadable file aside and drops the oldest copies; false when it could not be renamed.</summary>
    private bool SetAside(string path, string problem, string outcome)
    {
        if (UnreadableCopies.SetAside(path, _log, out string? error) is { } aside)
        {
            _log.Warn($"Settings file {path} could not be read ({problem}); kept it as {aside}; {outcome}.");
            return true;
        }
        _log.Warn($"Settings file {path} could not be read ({problem}) nor renamed aside ({error}); {outcome}; the next save replaces it.");
        return false;
    }
}
