namespace Tambrix.Platform.Settings;

/// <summary>
/// Holds the data folder for this process so that a second copy of the game cannot race it on the
/// same files. The lock is the file "tambrix.lock" in the folder, kept open without sharing (an
/// exclusive flock on Unix, a share-none handle on Windows); the system drops it when the process
/// ends in any way, a kill included. The file itself stays: deleting it on exit would let two
/// processes end up holding locks on different files of the same name.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "tambrix.lock";

    private readonly object _gate = new();
    private readonly string _path;
    private FileStream? _stream;
    private DateTime _mark;

    private DataFolderLock(FileStream stream, string folder)
    {
        Folder = folder;
        _path = Path.Combine(folder, FileName);
        Hold(stream);
    }

    public string Folder { get; }

    /// <summary>
    /// Creates <paramref name="folder"/> if needed and takes its lock. Returns null when another
    /// process holds it or the folder cannot be used, with a message for the player in
    /// <paramref name="failureMessage"/> (empty on success).
    /// </summary>
    public static DataFolderLock? TryAcquire(string folder, out string failureMessage)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        folder = Path.GetFullPath(folder);
        var stream = TryOpen(folder, out failureMessage);
        return stream is null ? null : new DataFolderLock(stream, folder);
    }

    /// <summary>
    /// True while the lock file in <see cref="Folder"/> is still the one this lock holds. A folder
    /// deleted (or replaced) while the game runs leaves the lock on a file no one can see; then the
    /// folder is made again, privately, and locked anew — unless another copy of the game has
    /// taken it meanwhile, and then this one must not write there at all (false).
    /// </summary>
    public bool EnsureHeld()
    {
        lock (_gate)
        {
            if (_stream is null) return false;
            if (File.GetLastWriteTimeUtc(_path) == _mark) return true;
            var stream = TryOpen(Folder, out _);
            if (stream is null) return false;
            _stream.Dispose();
            Hold(stream);
            return true;
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _stream?.Dispose();
            _stream = null;
        }
    }

    /// <summary>
    /// Marks the held file with a modification time of its own, so that a look at the path (which
    /// needs no open, and so no lock) tells this file from a new one of the same name.
    /// </summary>
    private void Hold(FileStream stream)
    {
        _stream = stream;
        _mark = new DateTime(2001, 1, 1, 0, 0, 0, DateTimeKind.Utc).AddSeconds(Random.Shared.Next(1, 500_000_000));
        File.SetLastWriteTimeUtc(stream.SafeFileHandle, _mark);
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(stream.SafeFileHandle, DataFolder.PrivateFileMode);
    }

    private static FileStream? TryOpen(string folder, out string failureMessage)
    {
        string path = Path.Combine(folder, FileName);
        try
        {
            DataFolder.Create(folder);
            var options = new FileStreamOptions { Mode = FileMode.OpenOrCreate, Access = FileAccess.ReadWrite, Share = FileShare.None };
            if (!OperatingSystem.IsWindows()) options.UnixCreateMode = DataFolder.PrivateFileMode;
            var stream = new FileStream(path, options);
            failureMessage = "";
            return stream;
        }
        catch (IOException e) when (IsHeldElsewhere(e))
        {
            failureMessage =
                $"Another copy of Tambrix is already using the data folder {folder}. " +
                "Close it first, or give this one another folder with --data-dir DIR.";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            failureMessage = $"Cannot use the data folder {folder}: {e.Message}";
        }
        return null;
    }

    private static bool IsHeldElsewhere(IOException e)
    {
        if (e is FileNotFoundException or DirectoryNotFoundException or PathTooLongException)
            return false;
        if (OperatingSystem.IsWindows())
        {
            const int SharingViolation = unchecked((int)0x80070020), LockViolation = unchecked((int)0x80070021);
            return e.HResult is SharingViolation or LockViolation;
        }
        // .NET reports a refused flock with the raw errno: EWOULDBLOCK is 11 on Linux, 35 on the BSDs and macOS.
        return e.HResult is 11 or 35;
    }
}
