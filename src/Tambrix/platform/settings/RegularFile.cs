namespace Tambrix.Platform.Settings;

/// <summary>Reads the game's own files (settings, cached remote values) without ever blocking on a pipe or reading a device without end.</summary>
public static class RegularFile
{
    /// <summary>
    /// The whole file, if it is a regular file of at most <paramref name="maxBytes"/>. Pipes and
    /// devices (directly or through a link) report no size, so they are refused without being
    /// opened: opening a pipe waits for a writer forever, and a device may never end.
    /// </summary>
    public static byte[] Read(string path, int maxBytes)
    {
        FileSystemInfo info = new FileInfo(path);
        if (info.LinkTarget is not null)
            info = info.ResolveLinkTarget(returnFinalTarget: true) ?? info;
        if (Directory.Exists(info.FullName))
            throw new IOException("it is a folder, not a file");
        if (!info.Exists)
            throw new FileNotFoundException(null, path);
        long length = ((FileInfo)info).Length;
        if (length == 0)
        {
            // An empty regular file and a pipe or a device look alike here; neither holds settings.
            return [];
        }
        if (length > maxBytes)
            throw new IOException($"the file is larger than {maxBytes} bytes");
        using var stream = new FileStream(info.FullName, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, bufferSize: 1);
        var buffer = new byte[Math.Min(length, maxBytes) + 1];
        int total = 0, read;
        while (total < buffer.Length && (read = stream.Read(buffer, total, buffer.Length - total)) > 0)
            total += read;
        if (total > maxBytes)
            throw new IOException($"the file is larger than {maxBytes} bytes");
        return buffer[..total];
    }
}
