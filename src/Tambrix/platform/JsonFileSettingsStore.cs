
namespace Tambrix.Platform;

/// <summary>
/// The player's settings in one JSON file (see <see cref="SettingsFileFormat"/>) in the data folder.
/// </summary>
/// <remarks>
/// <para>Write-through: every change that alters a value is written before the setter returns,
/// through <see cref="AtomicFile"/> (temporary file, fsync, rename, folder fsync), and the previous
/// file is kept as "settings.json.bak". So a value the game has just set survives a kill at any
/// moment, and <see cref="Flush"/> has nothing to do unless a write failed. Setting a key to the
/// value it already holds writes nothing.</para>
/// <para>Loading never throws: it takes the file, else the backup, else defaults. Only a regular
/// file of at most <see cref="MaxFileBytes"/> is read (a pipe or a device at the path would hang
/// or flood the game). A file that exists but cannot be read is renamed aside
/// ("settings.json.unreadable-20250101-120000"), of which the newest <see cref="UnreadableCopies.Kept"/>
/// stay, and reported once through the log, so nothing the player had is overwritten unseen. An
/// unreadable file that could not be renamed is replaced by the next save, never kept as the backup.</para>
/// <para>A failed write (disk full, no permission) keeps the change in memory, is logged once, and
/// is retried by the next change or <see cref="Flush"/>. One process per data folder: see
/// <see cref="DataFolderLock"/>.</para>
/// </remarks>
public sealed class JsonFileSettingsStore : ISettingsStore
{
    public const string DefaultFileName = "settings.json";

    /// <summary>A settings file is a few hundred bytes; anything past this is not one.</summary>
    public const int MaxFileBytes = 1024 * 1024;

    private readonly object _gate = new();
    private readonly ILog _log;
    private readonly Func<bool> _folderHeld;
    private readonly Func<DateTime> _utcNow;
    private readonly SettingsMap _map;
    private bool _unsaved;
    private bool _failing;

    /// <summary>The main file is one that could not be read nor renamed aside: it must not become the backup.</summary>
    private bool _mainUnreadable;

    /// <summary>Loads the settings from <paramref name="folder"/>; never throws for a missing or damaged file.</summary>
    /// <param name="folderHeld">Asked before every write: false while the data folder is not this game's (see <see cref="DataFolderLock.EnsureHeld"/>).</param>
    public JsonFileSettingsStore(string folder, ILog log, string fileName = DefaultFileName, Func<bool>? folderHeld = null)
        : this(folder, log, fileName, folderHeld, () => DateTime.UtcNow)
    {
    }

    internal JsonFileSettingsStore(string folder, ILog log, string fileName, Func<bool>? folderHeld, Func<DateTime> utcNow)
    {
        ArgumentNullException.ThrowIfNull(folder);
        ArgumentNullException.ThrowIfNull(log);
        ArgumentException.ThrowIfNullOrEmpty(fileName);
        _log = log;
        _folderHeld = folderHeld ?? (() => true);
        _utcNow = utcNow;
        FilePath = Path.GetFullPath(Path.Combine(folder, fileName));
        BackupPath = FilePath + ".bak";
        _map = new SettingsMap(Load());
    }

    public string FilePath { get; }

    public string BackupPath { get; }

    /// <summary>True while a change is only in memory because the last write failed.</summary>
    public bool HasUnsavedChanges
    {
        get
        {
            lock (_gate) return _unsaved;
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
            bool removed = _map.Remove(key);
            if (removed || _unsaved)
                Save();
            // The second write turns the first one into the backup.
            if (removed && !_unsaved)
                Save();
        }
    }

    public void Flush()
    {
        lock (_gate)
        {
            if (_unsaved)
                Save();
        }
    }

    internal Dictionary<string, SettingValue> Snapshot()
    {
        lock (_gate) return _map.Snapshot();
    }

    private void Set(string key, SettingValue value)
    {
        lock (_gate)
        {
            if (_map.Set(key, value) || _unsaved)
                Save();
        }
    }

    private void Save()
    {
        byte[] contents = SettingsFileFormat.Serialize(_map.Values);
        try
        {
            if (!_folderHeld())
                throw new IOException($"the data folder {Path.GetDirectoryName(FilePath)} was removed or replaced, and another copy of the game may be using it now.");
            AtomicFile.Write(FilePath, contents, _mainUnreadable ? null : BackupPath);
            _mainUnreadable = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _unsaved = true;
            if (!_failing)
            {
                _failing = true;
                _log.Error($"Could not save the settings to {FilePath}: {e.Message} The changes are kept in memory and saving is retried.");
            }
            return;
        }
        _unsaved = false;
        if (_failing)
        {
            _failing = false;
            _log.Info($"Settings saved to {FilePath} again.");
        }
    }

    private Dictionary<string, SettingValue> Load()
    {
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
        if (UnreadableCopies.SetAside(path, _utcNow(), _log, out string? error) is { } aside)
        {
            _log.Warn($"Settings file {path} could not be read ({problem}); kept it as {aside}; {outcome}.");
            return true;
        }
        _log.Warn($"Settings file {path} could not be read ({problem}) nor renamed aside ({error}); {outcome}; the next save replaces it.");
        return false;
    }
}
