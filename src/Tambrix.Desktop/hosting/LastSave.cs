using Tambrix.Platform.Settings;

namespace Tambrix.Desktop.Hosting;

/// <summary>
/// The settings written one last time as the game quits. When even that fails (a disk full all
/// session long) the player is told on standard error, and the summary says "unsaved": a session
/// lost without a word is the one loss nobody looks for.
/// </summary>
public static class LastSave
{
    /// <summary>True when the last change could not be stored; then the message is on standard error.</summary>
    public static bool Failed(ISettingsStore? settings)
    {
        if (settings is not JsonFileSettingsStore store) return false;
        store.Flush();
        if (!store.HasUnsavedChanges) return false;
        Console.Error.WriteLine($"Tambrix: the last changes could not be saved to {store.FilePath} (see the log for why); what was earned since the last save is lost.");
        return true;
    }
}
