namespace Tambrix.Platform;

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

    private FileStream? _stream;

    private DataFolderLock(FileStream stream, string folder)
    {
        _stream = stream;
        Folder = folder;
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
        string path = Path.Combine(folder, FileName);
        try
        {
            DataFolder.Create(folder);
            var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            failureMessage = "";
            return new DataFolderLock(stream, folder);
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

    public void Dispose()
    {
        _stream?.Dispose();
        _stream = null;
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
