namespace Tambrix.Platform;

/// <summary>The operating-system families whose per-user folders differ.</summary>
public enum HostOs
{
    /// <summary>Linux and other Unix desktops: the XDG base directories.</summary>
    Linux,
    Windows,
    MacOS,
}
