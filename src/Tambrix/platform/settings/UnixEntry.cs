using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Tambrix.Platform.Settings;

/// <summary>
/// What an entry of the data folder is, asked of the system itself (lstat, fstat) and opened
/// without following a link or waiting on a pipe. The runtime's file calls follow links and open
/// pipes blocking, and say nothing of a file's identity; the game's own paths need all three.
/// Unix only: Windows neither links the game's files by accident nor lets an open file be replaced.
/// </summary>
public static class UnixEntry
{
    public const int O_RDONLY = 0;
    public const int O_WRONLY = 1;
    public const int O_RDWR = 2;
    public const int EWOULDBLOCK = 11;

    private static readonly bool IsMac = OperatingSystem.IsMacOS();

    // Flags and stat layouts differ between Linux (x86-64 and arm64 alike where read here) and macOS.
    public static int O_CREAT => IsMac ? 0x200 : 0x40;
    public static int O_EXCL => IsMac ? 0x800 : 0x80;
    public static int O_APPEND => IsMac ? 0x8 : 0x400;
    public static int O_NONBLOCK => IsMac ? 0x4 : 0x800;
    public static int O_NOFOLLOW => IsMac ? 0x100 : 0x20000;
    public static int O_CLOEXEC => IsMac ? 0x1000000 : 0x80000;

    private const int ENOENT = 2;
    private const int LOCK_EX = 2;
    private const int LOCK_NB = 4;

    /// <summary>The entry at <paramref name="path"/> itself (a link is not followed); null when there is none.</summary>
    public static EntryInfo? Look(string path)
    {
        var buffer = new byte[256];
        if (lstat(path, buffer) == 0) return Parse(buffer);
        int error = Marshal.GetLastPInvokeError();
        if (error == ENOENT || error == 20 /* ENOTDIR */) return null;
        throw new IOException($"cannot look at {path} (errno {error})");
    }

    /// <summary>The file an open handle holds, whatever its name has become since.</summary>
    public static EntryInfo Of(SafeFileHandle handle)
    {
        var buffer = new byte[256];
        if (fstat((int)handle.DangerousGetHandle(), buffer) != 0)
            throw new IOException($"cannot look at an open file (errno {Marshal.GetLastPInvokeError()})");
        return Parse(buffer);
    }

    /// <summary>
    /// Opens <paramref name="path"/> with <paramref name="flags"/>, never through a link (a link
    /// fails with ELOOP) and never waiting for a pipe's other end. Throws <see cref="IOException"/>
    /// with the errno in <see cref="Exception.HResult"/>.
    /// </summary>
    public static SafeFileHandle Open(string path, int flags, UnixFileMode createMode = DataFolder.PrivateFileMode)
    {
        int fd = open(path, flags | O_NOFOLLOW | O_NONBLOCK | O_CLOEXEC, (int)createMode);
        if (fd < 0)
        {
            int error = Marshal.GetLastPInvokeError();
            throw new IOException(error == (IsMac ? 62 : 40) ? $"{path} is a symbolic link" : $"cannot open {path} (errno {error})", error);
        }
        return new SafeFileHandle(fd, ownsHandle: true);
    }

    /// <summary>Takes an exclusive lock on the open file without waiting; false when another holds it.</summary>
    public static bool TryLock(SafeFileHandle handle)
    {
        if (flock((int)handle.DangerousGetHandle(), LOCK_EX | LOCK_NB) == 0) return true;
        int error = Marshal.GetLastPInvokeError();
        if (error == EWOULDBLOCK || error == 35) return false;
        throw new IOException($"cannot lock (errno {error})", error);
    }

    /// <summary>The user the game runs as.</summary>
    public static uint CurrentUser => geteuid();

    private static EntryInfo Parse(byte[] b)
    {
        if (IsMac)
        {
            return new EntryInfo(BitConverter.ToInt32(b, 0), BitConverter.ToInt64(b, 8), BitConverter.ToUInt16(b, 4),
                BitConverter.ToUInt32(b, 16), BitConverter.ToInt64(b, 96));
        }
        bool arm = RuntimeInformation.ProcessArchitecture == Architecture.Arm64;
        return new EntryInfo(BitConverter.ToInt64(b, 0), BitConverter.ToInt64(b, 8), BitConverter.ToUInt32(b, arm ? 16 : 24),
            BitConverter.ToUInt32(b, arm ? 24 : 28), BitConverter.ToInt64(b, 48));
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int lstat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, byte[] buffer);

    [DllImport("libc", SetLastError = true)]
    private static extern int fstat(int fd, byte[] buffer);

    [DllImport("libc", SetLastError = true)]
    private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mode);

    [DllImport("libc", SetLastError = true)]
    private static extern int flock(int fd, int operation);

    [DllImport("libc")]
    private static extern uint geteuid();
}
