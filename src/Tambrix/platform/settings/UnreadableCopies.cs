using System.Globalization;
using Tambrix.Platform.Logging;

namespace Tambrix.Platform.Settings;

/// <summary>
/// Sets an unreadable entry of the game's (a damaged file, a folder, a pipe or a link where a file
/// belongs) aside, for the player or a bug report, under its name followed by ".unreadable-" and a
/// counter one past the highest in use ("settings.json.unreadable-1", -2 …), and keeps only the
/// newest <see cref="Kept"/> such copies of it. A counter, not the time: a clock that stands
/// still or steps back must not make the copy just set aside the one that is deleted.
/// </summary>
public static class UnreadableCopies
{
    public const int Kept = 3;

    /// <summary>Renames aside and drops the oldest copies: the copy's path, or null with the reason when it could not be renamed.</summary>
    public static string? SetAside(string path, ILog log, out string? error)
    {
        string? aside = Rename(path, out error);
        if (aside is not null) DropOld(path, log);
        return aside;
    }

    /// <summary>Renames the entry itself — never what a link points at — to the next free copy name.</summary>
    internal static string? Rename(string path, out string? error)
    {
        try
        {
            bool folder = !OperatingSystem.IsWindows() ? UnixEntry.Look(path) is { IsFolder: true } : Directory.Exists(path);
            long next = Copies(path).Select(c => c.Number).DefaultIfEmpty(0).Max() + 1;
            for (int attempt = 0; ; attempt++, next++)
            {
                string aside = $"{path}.unreadable-{next.ToString(CultureInfo.InvariantCulture)}";
                try
                {
                    if (folder) Directory.Move(path, aside);
                    else File.Move(path, aside, overwrite: false);
                    error = null;
                    return aside;
                }
                catch (IOException) when (attempt < 9 && (File.Exists(aside) || Directory.Exists(aside)))
                {
                    // Taken since the count: the next number.
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = e.Message;
            return null;
        }
    }

    /// <summary>Oldest first: the counter decides; copies named by the time (older versions) come before every counted one.</summary>
    private static void DropOld(string path, ILog log)
    {
        try
        {
            var copies = Copies(path).OrderBy(c => c.Number).ThenBy(c => c.Path, StringComparer.Ordinal).ToArray();
            for (int i = 0; i < copies.Length - Kept; i++)
            {
                if (Directory.Exists(copies[i].Path) && !File.Exists(copies[i].Path)) Directory.Delete(copies[i].Path, recursive: true);
                else File.Delete(copies[i].Path);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warn($"Could not remove old unreadable copies of {path}: {e.Message}");
        }
    }

    private static IEnumerable<(string Path, long Number)> Copies(string path)
    {
        string folder = Path.GetDirectoryName(path)!;
        string prefix = Path.GetFileName(path) + ".unreadable-";
        return Directory.GetFileSystemEntries(folder, prefix + "*").Select(c =>
            (c, long.TryParse(Path.GetFileName(c).AsSpan(prefix.Length), NumberStyles.None, CultureInfo.InvariantCulture, out long n) ? n : 0L));
    }
}
