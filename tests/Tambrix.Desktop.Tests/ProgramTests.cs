/*
 * Starts the built program as a child process with chosen arguments and environment, then checks
 * its exit code, its two output streams and what it left on disk. Exit code 2 answers a bad
 * request on the command line, 1 a start that had to be given up, and 0 a run that finished or was
 * asked to end. Tests mostly go through DesktopProcess.Run; the termination test starts the
 * process itself because it must signal it halfway. The folder path is the only state, and xUnit
 * builds a new instance for each test case, so cases never share it.
 */
using System.Text.Json;
using Tambrix.Desktop.Cli;
using Tambrix.Desktop.Hosting;
using Tambrix.Desktop.Window;
using Tambrix.Platform.Logging;
using Tambrix.Platform.Settings;

namespace Tambrix.Desktop.Tests;

/// <summary>The built program as a player or a script starts it: exit codes, messages, the summary line.</summary>
public sealed class ProgramTests : IDisposable
{
    /// <summary>
    /// Only a path is made here, not the folder, so a test can tell from its existence whether the
    /// program created it.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "tambrix-program-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Some tests leave no folder behind, and Directory.Delete throws on a missing one.
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    [Theory]
    [InlineData("--frames ten", 2, "Tambrix: option '--frames' expects a whole number of at least 1, got 'ten'")]
    [InlineData("--fullscreen", 2, "Tambrix: unknown option '--fullscreen'")]
    [InlineData("--headless --screenshot x.png", 2, "option '--screenshot' needs a window")]
    public void Bad_options_exit_with_2_and_a_message_naming_the_option(string line, int exitCode, string message)
    {
        // The line is split at each single space, so a case cannot carry an argument that itself
        // contains a space.
        var result = DesktopProcess.Run(line.Split(' '));
        Assert.Equal(exitCode, result.ExitCode);
        Assert.Contains(message, result.Stderr);
        Assert.Contains("--help", result.Stderr);
        // Stdout stays empty on refusal, so a script reading the summary from it gets nothing to
        // misread.
        Assert.Equal("", result.Stdout);
    }

    [Fact]
    public void Help_and_version_answer_on_stdout()
    {
        var help = DesktopProcess.Run(["--help"]);
        Assert.Equal(0, help.ExitCode);
        // Named as it was started: through the dotnet host, with the path it was given.
        Assert.Equal(CommandLine.Usage($"dotnet {DesktopProcess.Program}").Trim(), help.Stdout.Trim());
        var version = DesktopProcess.Run(["--version"]);
        Assert.Equal(0, version.ExitCode);
        // The pattern is anchored at both ends: "Tambrix 1.2.3" passes, while a suffix after the
        // third number would fail.
        Assert.Matches(@"^Tambrix \d+\.\d+\.\d+$", version.Stdout.Trim());
    }

    [Fact]
    public void Without_a_display_a_window_run_says_so_exits_with_1_and_makes_nothing()
    {
        if (!OperatingSystem.IsLinux()) return;
        // As a player would start it, with no --data-dir: the per-user folder must not appear.
        string home = Path.Combine(folder, "home");
        // The home must exist before the run, because the enumeration at the end throws on a
        // missing folder instead of finding it empty.
        Directory.CreateDirectory(home);
        var result = DesktopProcess.Run(["--frames", "1"], environment: env =>
        {
            env.Remove("DISPLAY");
            env.Remove("WAYLAND_DISPLAY");
            env["HOME"] = home;
            // Set along with HOME, since an inherited value could lead the settings outside the
            // home that is checked.
            env["XDG_CONFIG_HOME"] = Path.Combine(home, ".config");
        });
        Assert.Equal(1, result.ExitCode);
        Assert.Contains(DisplayCheck.NoDisplayMessage, result.Stderr);
        Assert.Empty(Directory.EnumerateFileSystemEntries(home));
    }

    [Fact]
    public void A_display_that_refuses_the_window_after_the_check_is_said_so_with_exit_1_every_time()
    {
        if (!OperatingSystem.IsLinux() || !DesktopProcess.HasXvfb) return;
        for (int attempt = 0; attempt < 3; attempt++)
        {
            // A new display for each attempt: one lets only its first connection through, so a
            // second attempt on it would already fail at the display check.
            using var refusing = RefusingDisplay.Start();
            string data = Path.Combine(folder, "refused" + attempt);
            var result = DesktopProcess.Run(["--data-dir", data, "--frames", "1", "--no-audio", "--server", "none"],
                environment: env => env["DISPLAY"] = refusing.Display);
            Assert.True(result.ExitCode == 1, $"exit {result.ExitCode}: {result.Stderr}");
            Assert.Contains(WindowHost.NoWindowMessage, result.Stderr);
            Assert.False(Directory.Exists(data));
        }
    }

    /// <summary>
    /// Each case offers one display that cannot be reached and gives no value for the other kind.
    /// Number 987 lies outside the 600 to 699 that RefusingDisplay claims, so its sockets cannot
    /// answer here.
    /// </summary>
    [Theory]
    [InlineData(":987", null)]
    [InlineData(null, "wayland-0")]
    public void A_display_that_cannot_be_opened_is_said_so_with_exit_1_not_a_crash(string? display, string? wayland)
    {
        if (!OperatingSystem.IsLinux()) return;
        var result = DesktopProcess.Run(["--data-dir", folder, "--frames", "1"], environment: env =>
        {
            env["DISPLAY"] = display;
            env["WAYLAND_DISPLAY"] = wayland;
        });
        Assert.Equal(1, result.ExitCode);
        Assert.Contains(DisplayCheck.NoDisplayMessage, result.Stderr);
    }

    [Fact]
    public void A_bot_without_a_data_folder_never_touches_the_players_own()
    {
        // Unlike in the test without a display, this home is not created first, so its mere
        // existence afterwards shows that the program wrote there.
        string home = Path.Combine(folder, "home");
        var result = DesktopProcess.Run(["--headless", "--bot", "--seed", "3", "--frames", "3000"], environment: env =>
        {
            env["HOME"] = home;
            env["XDG_CONFIG_HOME"] = Path.Combine(home, ".config");
        });
        Assert.True(result.ExitCode == 0, result.Stderr);
        Assert.Contains("throwaway data folder", result.Stderr);
        Assert.False(Directory.Exists(home));
    }

    [Fact]
    public void A_screenshot_into_a_missing_folder_is_refused_before_the_window_and_makes_no_folder()
    {
        // Two levels are missing, and the check at the end looks at the upper one, so creating
        // even part of the path is caught.
        string shot = Path.Combine(folder, "not", "there", "shot.png");
        var result = DesktopProcess.Run(["--data-dir", Path.Combine(folder, "data"), "--frames", "1", "--screenshot", shot]);
        Assert.Equal(2, result.ExitCode);
        Assert.Contains($"cannot write the screenshot {shot}", result.Stderr);
        Assert.False(Directory.Exists(Path.Combine(folder, "not")));
    }

    [Fact]
    public void A_second_copy_on_the_same_data_folder_is_turned_away()
    {
        // The test process holds the lock until the method ends, so the child meets it throughout
        // its run, and it is released before Dispose deletes the folder.
        using var held = DataFolderLock.TryAcquire(folder, out _);
        Assert.NotNull(held);
        var result = DesktopProcess.Run(["--data-dir", folder, "--headless", "--frames", "1"]);
        Assert.Equal(1, result.ExitCode);
        Assert.Contains("Another copy of Tambrix is already using the data folder", result.Stderr);
    }

    [Fact]
    public void A_headless_bot_run_ends_stdout_with_the_summary_and_logs_to_the_data_folder()
    {
        // Without adverts nothing holds the game, so its seconds are the frames' own.
        var result = DesktopProcess.Run(["--data-dir", folder, "--headless", "--bot", "--seed", "11", "--frames", "900", "--fixed-dt", "0.01", "--no-ads"]);
        Assert.True(result.ExitCode == 0, result.Stderr);
        using var summary = JsonDocument.Parse(result.LastLine);
        var root = summary.RootElement;
        Assert.Equal(900, root.GetProperty("frames").GetInt64());
        // 900 frames of 0.01 seconds make 9.0 seconds, compared to three decimals because the sum
        // is floating point.
        Assert.Equal(9.0, root.GetProperty("seconds").GetDouble(), 3);
        Assert.True(root.GetProperty("runs").GetInt32() >= 1);
        Assert.Equal(JsonValueKind.Object, root.GetProperty("deaths").ValueKind);
        // These values depend on the machine or on how the bot plays, so only their kind is
        // checked.
        foreach (var key in new[] { "bestScore", "drops", "wallSeconds", "allocatedBytesPerFrame", "errors" })
            Assert.Equal(JsonValueKind.Number, root.GetProperty(key).ValueKind);
        Assert.Equal(0, root.GetProperty("errors").GetInt32());
        Assert.True(File.Exists(Path.Combine(folder, FileLog.FileName)));
    }

    [Fact]
    public async Task A_termination_signal_ends_the_game_like_closing_it_with_the_summary_and_the_drops_stored()
    {
        if (!OperatingSystem.IsLinux()) return;
        var start = new System.Diagnostics.ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // A billion frames will not finish within the test, so an exit with code 0 must come from
        // the signal.
        foreach (var a in new[] { DesktopProcess.Program, "--data-dir", folder, "--headless", "--bot", "--seed", "3", "--frames", "1000000000", "--no-ads" })
            start.ArgumentList.Add(a);
        using var game = System.Diagnostics.Process.Start(start)!;
        // Both pipes are drained from the start; a child that fills an unread pipe would block and
        // never reach its shutdown.
        var stdout = game.StandardOutput.ReadToEndAsync();
        _ = game.StandardError.ReadToEndAsync();
        // Until the bot has earned something (the embedded server starting is logged first).
        string settings = Path.Combine(folder, JsonFileSettingsStore.DefaultFileName);
        // Polls up to 600 times, 50 ms apart, so it waits about 30 seconds at most before going
        // on.
        for (int i = 0; i < 600 && !(File.Exists(settings) && File.ReadAllText(settings).Contains("\"Drops\"")); i++) Thread.Sleep(50);
        Assert.Equal(0, kill(game.Id, 15));
        bool ended = game.WaitForExit(TimeSpan.FromSeconds(60));
        // Killed before the assertion, so a failing test does not leave the endless game running.
        if (!ended) game.Kill(entireProcessTree: true);
        Assert.True(ended, "SIGTERM did not end the game");
        Assert.Equal(0, game.ExitCode);
        using var summary = JsonDocument.Parse((await stdout).TrimEnd().Split('\n')[^1]);
        long drops = summary.RootElement.GetProperty("drops").GetInt64();
        // Ties the two results together: a summary of 12 drops needs "value": 12 in the settings
        // file, so what was earned up to the signal was saved.
        Assert.Contains($"\"value\": {drops}", File.ReadAllText(settings));
    }

    /// <summary>
    /// Process.Kill sends SIGKILL on Linux, which a program cannot handle, so SIGTERM has to go
    /// through libc.
    /// </summary>
    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);
}
