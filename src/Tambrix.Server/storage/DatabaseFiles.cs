namespace Tambrix.GameServer.Storage;

/// <summary>
/// The SQLite file holds the password hashes, so it is made readable by the server's user alone.
/// SQLite gives the -wal and -shm files the mode of the database file, so they follow.
/// </summary>
public static class DatabaseFiles
{
    private const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    public static void PrepareOwnerOnly(string path)
    {
        if (OperatingSystem.IsWindows()) return;
        if (!File.Exists(path))
        {
            // An empty file is a valid empty database; making it here is what sets its mode.
            using var created = new FileStream(path, new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, UnixCreateMode = OwnerOnly });
            return;
        }
        // A file an earlier version left open to others is closed now, with the side files it had.
        foreach (string file in new[] { path, path + "-wal", path + "-shm" })
            if (File.Exists(file) && (File.GetUnixFileMode(file) & ~(OwnerOnly | UnixFileMode.UserExecute)) != 0)
                File.SetUnixFileMode(file, File.GetUnixFileMode(file) & (OwnerOnly | UnixFileMode.UserExecute));
    }
}
