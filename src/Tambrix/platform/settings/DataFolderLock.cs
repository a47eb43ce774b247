using Microsoft.Win32.SafeHandles;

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
    private SafeFileHandle? _handle;
    private EntryInfo _held;

    private DataFolderLock(SafeFileHandle handle, string folder, string? setAside)
    {
        Folder = folder;
        _path = Path.Combine(folder, FileName);
        SetAside = setAside;
        Hold(handle);
    }

    public string Folder { get; }

    /// <summary>For the log, once there is one: an odd entry found at the lock's path and renamed aside; null when there was none.</summary>
    public string? SetAside { get; private set; }

    /// <summary>
    /// Creates <paramref name="folder"/> if needed and takes its lock. Returns null when another
    /// process holds it or the folder cannot be used, with a message for the player in
    /// <paramref name="failureMessage"/> (empty on success).
    /// </summary>
    public static DataFolderLock? TryAcquire(string folder, out string failureMessage)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        folder = Path.GetFullPath(folder);
        var handle = TryOpen(folder, out failureMessage, out string? setAside);
        return handle is null ? null : new DataFolderLock(handle, folder, setAside);
    }

    /// <summary>
    /// True while the lock file in <see cref="Folder"/> is still the one this lock holds — the same
    /// device and inode, which no touch, copy or clock can fake. A folder deleted (or replaced)
    /// while the game runs leaves the lock on a file no one can see; then the folder is made again,
    /// privately, and locked anew — unless another copy of the game has taken it meanwhile, and
    /// then this one must not write there at all (false).
    /// </summary>
    public bool EnsureHeld()
    {
        lock (_gate)
        {
            if (_handle is null) return false;
            if (OperatingSystem.IsWindows()) return true;
            try
            {
                if (UnixEntry.Look(_path) is { } now && now.SameFileAs(_held)) return true;
            }
            catch (IOException)
            {
                return false;
            }
            var handle = TryOpen(Folder, out _, out string? setAside);
            if (handle is null) return false;
            SetAside ??= setAside;
            _handle.Dispose();
            Hold(handle);
            return true;
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _handle?.Dispose();
            _handle = null;
        }
    }

    private void Hold(SafeFileHandle handle)
    {
        _handle = handle;
        if (!OperatingSystem.IsWindows()) _held = UnixEntry.Of(handle);
    }

    private static SafeFileHandle? TryOpen(string folder, out string failureMessage, out string? setAside)
    {
        string path = Path.Combine(folder, FileName);
        setAside = null;
        try
        {
            DataFolder.Create(folder);
            if (OperatingSystem.IsWindows())
            {
                var options = new FileStreamOptions { Mode = FileMode.OpenOrCreate, Access = FileAccess.ReadWrite, Share = FileShare.None };
                failureMessage = "";
                return File.OpenHandle(path, options.Mode, options.Access, options.Share);
            }
            // A link, a pipe, a device or a folder here is no lock of the game's: following a link
            // would lock (and chmod) whatever it points at. It is renamed aside, and a plain file made.
            if (UnixEntry.Look(path) is { IsRegularFile: false } odd)
            {
                string? aside = UnreadableCopies.Rename(path, out string? error);
                if (aside is null)
                {
                    failureMessage = $"Cannot use the data folder {folder}: {path} is {odd.Kind}, not the game's lock file, and could not be renamed aside ({error}).";
                    return null;
                }
                setAside = $"{path} was {odd.Kind}, not the game's lock file; kept it as {aside} and made a new lock.";
            }
            var handle = UnixEntry.Open(path, UnixEntry.O_RDWR | UnixEntry.O_CREAT);
            var held = UnixEntry.Of(handle);
            string? refusal = !held.IsRegularFile ? $"{path} is {held.Kind}, not the game's lock file."
                : held.Owner != UnixEntry.CurrentUser ? $"the lock file {path} belongs to another user (uid {held.Owner}); remove it, or start with --data-dir DIR."
                : null;
            if (refusal is not null)
            {
                handle.Dispose();
                failureMessage = $"Cannot use the data folder {folder}: {refusal}";
                return null;
            }
            if (!UnixEntry.TryLock(handle))
            {
                handle.Dispose();
                failureMessage = HeldElsewhere(folder);
                return null;
            }
            File.SetUnixFileMode(handle, DataFolder.PrivateFileMode);
            failureMessage = "";
            return handle;
        }
        catch (IOException e) when (IsHeldElsewhere(e))
        {
            failureMessage = HeldElsewhere(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            failureMessage = $"Cannot use the data folder {folder}: {e.Message}";
        }
        return null;
    }

    private static string HeldElsewhere(string folder) =>
        $"Another copy of Tambrix is already using the data folder {folder}. " +
        "Close it first, or give this one another folder with --data-dir DIR.";

    private static bool IsHeldElsewhere(IOException e)
    {
        if (e is FileNotFoundException or DirectoryNotFoundException or PathTooLongException)
            return false;
        const int SharingViolation = unchecked((int)0x80070020), LockViolation = unchecked((int)0x80070021);
        return OperatingSystem.IsWindows() && e.HResult is SharingViolation or LockViolation;
    }
}
