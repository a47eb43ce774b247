/*
 * Runs the game headless as a process of its own, once on a filled disk and once on an ordinary
 * folder, and checks what it says about saving. The evidence is the exit code, standard error and
 * the JSON summary on the last output line.
 */
using System.Text.Json;

namespace Tambrix.Desktop.Tests;

public sealed class LastSaveTests
{
    [Fact]
    public void A_disk_full_for_the_whole_session_is_said_at_quit_and_in_the_summary()
    {
        using var disk = FullDisk.TryMount();
        // Without root or a working mount there is no such disk, and the test passes without
        // checking anything.
        if (disk is null) return;
        disk.Fill();

        var result = DesktopProcess.Run(["--data-dir", disk.Path, "--headless", "--bot", "--seed", "1", "--frames", "3600", "--server", "none"]);

        Assert.Equal(0, result.ExitCode);
        using var summary = JsonDocument.Parse(result.LastLine);
        Assert.True(summary.RootElement.GetProperty("drops").GetInt64() > 0);
        Assert.True(summary.RootElement.GetProperty("unsaved").GetBoolean());
        Assert.Contains("the last changes could not be saved", result.Stderr);
    }

    [Fact]
    public void A_session_that_saved_says_nothing_of_it()
    {
        string folder = Path.Combine(Path.GetTempPath(), "tambrix-saved-" + Guid.NewGuid().ToString("N"));
        try
        {
            var result = DesktopProcess.Run(["--data-dir", folder, "--headless", "--bot", "--seed", "1", "--frames", "600", "--server", "none"]);

            Assert.Equal(0, result.ExitCode);
            using var summary = JsonDocument.Parse(result.LastLine);
            // Success is shown by the property being absent, not by a false value.
            Assert.False(summary.RootElement.TryGetProperty("unsaved", out _));
            Assert.DoesNotContain("could not be saved", result.Stderr);
        }
        finally
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }
}
