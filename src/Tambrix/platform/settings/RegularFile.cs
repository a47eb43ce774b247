namespace Tambrix.Platform.Settings;

/// <summary>Reads the game's own files (settings, cached remote values) without ever blocking on a pipe, reading a device without end or following a link.</summary>
public static class RegularFile
{
    /// <summary>
    /// The whole file, if it is a regular file of at most <paramref name="maxBytes"/>. Anything
    /// else at the path — a link (never followed: it could point anywhere), a folder, a pipe, a
    /// device — is refused with its kind named, and a pipe is never waited on.
    /// </summary>
    public static byte[] Read(string path, int maxBytes)
    {
        if (OperatingSystem.IsWindows()) return ReadWindows(path, maxBytes);
        if (UnixEntry.Look(path) is not { } entry)
            throw new FileNotFoundException(null, path);
        if (!entry.IsRegularFile)
            throw new IOException($"it is {entry.Kind}, not a file");
        if (entry.Size > maxBytes)
            throw new IOException($"the file is larger than {maxBytes} bytes");
        // Opened without following a link and without waiting, then checked again: the entry may have changed since the look.
        using var handle = UnixEntry.Open(path, UnixEntry.O_RDONLY);
        var opened = UnixEntry.Of(handle);
        if (!opened.IsRegularFile)
            throw new IOException($"it is {opened.Kind}, not a file");
        using var stream = new FileStream(handle, FileAccess.Read, bufferSize: 1);
        return ReadAll(stream, maxBytes);
    }

    private static byte[] ReadWindows(string path, int maxBytes)
    {
        var info = new FileInfo(path);
        if (Directory.Exists(path))
            throw new IOException("it is a folder, not a file");
        if (info.LinkTarget is not null)
            throw new IOException("it is a symbolic link, not a file");
        if (!info.Exists)
            throw new FileNotFoundException(null, path);
        if (info.Length > maxBytes)
            throw new IOException($"the file is larger than {maxBytes} bytes");
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, bufferSize: 1);
        return ReadAll(stream, maxBytes);
    }

    private static byte[] ReadAll(FileStream stream, int maxBytes)
    {
        var buffer = new byte[Math.Min(stream.Length, maxBytes) + 1];
        int total = 0, read;
        while (total < buffer.Length && (read = stream.Read(buffer, total, buffer.Length - total)) > 0)
            total += read;
        if (total > maxBytes)
            throw new IOException($"the file is larger than {maxBytes} bytes");
        return buffer[..total];
    }
}
