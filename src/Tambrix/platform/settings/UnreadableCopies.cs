using System.Globalization;
using Tambrix.Platform.Logging;

namespace Tambrix.Platform.Settings;

/// <summary>
/// Sets an unreadable file of the game's aside, for the player or a bug report, under its name
/// followed by ".unreadable-" and the time ("settings.json.unreadable-20250101-120000", then -2 …
/// -9 within one second), and keeps only the newest <see cref="Kept"/> such copies of it.
/// </summary>
public static class UnreadableCopies
{
    public const int Kept = 3;

    internal const int Attempts = 9;

    /// <summary>The copy's path, or null with the reason when the file could not be renamed.</summary>
    public static string? SetAside(string path, DateTime utcNow, ILog log, out string? error)
    {
        string stamp = utcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string aside = $"{path}.unreadable-{stamp}";
        for (int attempt = 2; ; attempt++)
        {
            try
            {
                File.Move(path, aside, overwrite: false);
                error = null;
                DropOld(path, log);
                return aside;
            }
            catch (IOException) when (File.Exists(aside) && attempt <= Attempts)
            {
                aside = $"{path}.unreadable-{stamp}-{attempt}";
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                error = e.Message;
                return null;
            }
        }
    }

    /// <summary>The copies' names sort by the time they were set aside.</summary>
    private static void DropOld(string path, ILog log)
    {
        try
        {
            string folder = Path.GetDirectoryName(path)!;
            var copies = Directory.GetFiles(folder, Path.GetFileName(path) + ".unreadable-*").Order(StringComparer.Ordinal).ToArray();
            for (int i = 0; i < copies.Length - Kept; i++)
                File.Delete(copies[i]);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warn($"Could not remove old unreadable copies of {path}: {e.Message}");
        }
    }
}
