namespace Tambrix.Platform.Settings;

/// <summary>An entry of the file system as lstat or fstat tells it: which file it is, what kind, whose, how large.</summary>
public readonly record struct EntryInfo(long Device, long Inode, uint Mode, uint Owner, long Size)
{
    private const uint TypeMask = 0xF000;

    public bool IsRegularFile => (Mode & TypeMask) == 0x8000;

    public bool IsFolder => (Mode & TypeMask) == 0x4000;

    public bool IsLink => (Mode & TypeMask) == 0xA000;

    /// <summary>The same file: same device, same inode.</summary>
    public bool SameFileAs(EntryInfo other) => Device == other.Device && Inode == other.Inode;

    /// <summary>The kind in words for the log: "a folder", "a named pipe (FIFO)"…</summary>
    public string Kind => (Mode & TypeMask) switch
    {
        0x8000 => "a regular file",
        0x4000 => "a folder",
        0xA000 => "a symbolic link",
        0x1000 => "a named pipe (FIFO)",
        0x2000 => "a character device",
        0x6000 => "a block device",
        0xC000 => "a socket",
        _ => "not a regular file",
    };
}
