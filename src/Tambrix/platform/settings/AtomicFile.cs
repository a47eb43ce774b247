using System.Runtime.InteropServices;

namespace Tambrix.Platform.Settings;

/// <summary>
/// Replaces a file so that a crash or a kill at any moment leaves either the old or the new
/// contents under its name, never a torn or empty file.
/// </summary>
public static class AtomicFile
{
    /// <summary>
    /// Writes <paramref name="contents"/> to "<paramref name="path"/>.tmp" in the same folder (its
    /// owner's alone on Unix, as the file it becomes),
    /// flushes it to the disk, renames it over <paramref name="path"/> (keeping the previous file as
    /// <paramref name="backupPath"/> when given) and flushes the folder so the rename itself lasts.
    /// Throws <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/> on failure; the
    /// file under <paramref name="path"/> is then untouched.
    /// </summary>
    public static void Write(string path, ReadOnlySpan<byte> contents, string? backupPath)
    {
        path = Path.GetFullPath(path);
        string folder = Path.GetDirectoryName(path)!;
        string temp = path + ".tmp";
        DataFolder.Create(folder);
        // A temporary file left by a crash keeps the mode it was made with; a new one is private.
        TryDelete(temp);
        try
        {
            using (var stream = CreateTemp(temp))
            {
                stream.Write(contents);
                stream.Flush(flushToDisk: true);
            }

            if (backupPath is not null && File.Exists(path))
            {
                // On Unix this links the old file as the backup and then renames the new one over
                // it, so the name is never missing; on Windows it is one ReplaceFile call.
                File.Replace(temp, path, Path.GetFullPath(backupPath), ignoreMetadataErrors: true);
            }
            else
            {
                File.Move(temp, path, overwrite: true);
            }
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
        FlushFolder(folder);
    }

    /// <summary>
    /// Makes the folder's entries (a rename, a new file) durable. Windows journals them with the
    /// rename itself; on Unix the folder is fsync'ed. File systems that cannot sync a folder
    /// (EINVAL, EROFS) are let be; an I/O error is not, since the rename may then be lost.
    /// </summary>
    /// <exception cref="IOException">The folder could not be put on disk.</exception>
    public static void FlushFolder(string folder)
    {
        if (OperatingSystem.IsWindows() || !s_posixAvailable)
            return;
        try
        {
            int fd = open(folder, 0 /* O_RDONLY */);
            if (fd < 0)
                return;
            int synced = fsync(fd);
            int error = synced == 0 ? 0 : Marshal.GetLastPInvokeError();
            // Closing a read-only descriptor can only fail for a bad descriptor, which this is not.
            _ = close(fd);
            if (synced != 0 && error is not (EINVAL or EROFS))
                throw new IOException($"the folder {folder} could not be put on disk (errno {error})");
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            s_posixAvailable = false;
        }
    }

    /// <summary>A new file of its own, never one a link at the name points to (made exclusively, without following).</summary>
    private static FileStream CreateTemp(string temp)
    {
        if (OperatingSystem.IsWindows())
            return new FileStream(temp, new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write, Share = FileShare.None, BufferSize = 1 });
        return new FileStream(UnixEntry.Open(temp, UnixEntry.O_WRONLY | UnixEntry.O_CREAT | UnixEntry.O_EXCL), FileAccess.Write, bufferSize: 1);
    }

    private const int EINVAL = 22;
    private const int EROFS = 30;

    private static volatile bool s_posixAvailable = true;

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A stale temporary file is harmless: the next write truncates it.
        }
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", SetLastError = true)]
    private static extern int fsync(int fd);

    [DllImport("libc", SetLastError = true)]
    private static extern int close(int fd);
}
