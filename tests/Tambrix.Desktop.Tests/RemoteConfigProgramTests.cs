/*
 * Runs the program headless with a remote configuration source, once an HTTP address that nobody
 * answers and once a file path, and judges the outcome by the summary, the log and the cache file
 * in the data folder. RunHeadless does the run and the checks common to both: exit code 0, all
 * frames played and no errors. Each test then looks at what its own source should have left
 * behind.
 */
using System.Text.Json;
using Tambrix.Config;
using Tambrix.Platform.Logging;
using Tambrix.Tests.Platform;

namespace Tambrix.Desktop.Tests;

/// <summary>The built program with --remote-config, headless, as an operator would try it.</summary>
public sealed class RemoteConfigProgramTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    private JsonElement RunHeadless(string remoteConfig)
    {
        // 3000 frames of 0.01 seconds are 30 seconds of game time, with a fixed seed for the bot.
        var result = DesktopProcess.Run(["--data-dir", folder.Path, "--headless", "--bot", "--seed", "5", "--frames", "3000", "--fixed-dt", "0.01", "--remote-config", remoteConfig]);
        Assert.True(result.ExitCode == 0, result.Stderr);
        using var summary = JsonDocument.Parse(result.LastLine);
        // The clone outlives the document, which is disposed on return and would make its own
        // elements unusable.
        var root = summary.RootElement.Clone();
        Assert.Equal(3000, root.GetProperty("frames").GetInt64());
        Assert.Equal(0, root.GetProperty("errors").GetInt32());
        return root;
    }

    [Fact]
    public void Against_an_address_where_nothing_listens_every_frame_runs_and_nothing_fails()
    {
        string address = $"http://127.0.0.1:{LoopbackServer.ClosedPort()}/remote-config.json";
        var summary = RunHeadless(address);
        Assert.True(summary.GetProperty("runs").GetInt32() >= 2, "the bot's runs reload the scene, and each load fetches again");
        string log = File.ReadAllText(Path.Combine(folder.Path, FileLog.FileName));
        Assert.Contains($"Remote configuration from {address}: ", log);
        // A failed fetch must leave no cache file, or a later start could take it for a real
        // configuration.
        Assert.False(File.Exists(Path.Combine(folder.Path, RemoteConfigService.CacheFileName)));
    }

    [Fact]
    public void The_example_file_of_the_repository_is_read_and_cached()
    {
        string example = Path.Combine(RepositoryRoot(), "config", "remote-config.example.json");
        RunHeadless(example);
        // The count is that of the example file, so adding or removing a value there means
        // changing the 15 here.
        Assert.Contains($"Remote configuration: 15 values from {example}.", File.ReadAllText(Path.Combine(folder.Path, FileLog.FileName)));
        Assert.Equal(File.ReadAllText(example), File.ReadAllText(Path.Combine(folder.Path, RemoteConfigService.CacheFileName)));
    }

    private static string RepositoryRoot()
    {
        // Climbs from the test's output folder until a folder holds the solution file; above the
        // root Parent is null, which ends the loop and leads to the exception.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Tambrix.sln"))) dir = dir.Parent;
        return dir?.FullName ?? throw new DirectoryNotFoundException("Tambrix.sln not found above the test folder");
    }
}
