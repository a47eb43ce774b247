using System.Globalization;
using Tambrix.Platform.Settings;
using Tambrix.Tests.Fixtures;
using Xunit.Abstractions;

namespace Tambrix.Tests.Platform;

/// <summary>
/// A child process rewrites the store as fast as it can and is killed (SIGKILL on Unix,
/// TerminateProcess on Windows) at random moments; after every kill the folder must load, with
/// nothing set aside, as the state of the last write the child reported or of the one after it
/// (finished, but killed before it could say so). The child also takes the folder's lock, so each
/// restart shows that a killed process leaves no lock behind.
/// </summary>
public sealed class SettingsCrashTests : IDisposable
{
    private const int Kills = 50;
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    private readonly TempFolder _folder = new();
    private readonly ITestOutputHelper _output;

    public SettingsCrashTests(ITestOutputHelper output)
    {
        _output = output;
    }

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void Every_kill_leaves_a_written_state()
    {
        int seed = Environment.TickCount;
        var random = new Random(seed);
        string context = $"(seed {seed})";
        int state = 0;                 // the step whose state the folder holds
        int killedMidWrite = 0, finishedUnreported = 0, steps = 0;

        for (int kill = 1; kill <= Kills; kill++)
        {
            using (var free = DataFolderLock.TryAcquire(_folder.Path, out string failure))
                Assert.True(free is not null, $"kill {kill}: the killed child left the folder locked: {failure} {context}");

            int reported = state;  // the last step the child said it had written
            using (var child = CrashWriterProcess.Start("write", _folder.Path, (state + 1).ToString(CultureInfo.InvariantCulture)))
            {
                // Mostly kill while writing; one run in five anywhere from start-up on.
                if (random.Next(5) == 0)
                {
                    Thread.Sleep(random.Next(150));
                }
                else
                {
                    string? first = child.ReadLine(Patience);
                    Assert.True(first is not null, $"kill {kill}: the child wrote nothing: {child.Errors} {context}");
                    reported = int.Parse(first, CultureInfo.InvariantCulture);
                    Thread.Sleep(random.Next(30));
                }
                Assert.False(child.HasExited, $"kill {kill}: the child stopped by itself ({ExitCodeOf(child)}): {child.Errors} {context}");
                child.Kill();
                Assert.True(child.WaitForExit(Patience), $"kill {kill}: the child did not die {context}");
                Assert.DoesNotContain("error:", child.Errors);
                var lines = child.ReadRemainingLines();
                if (lines.Count > 0)
                    reported = int.Parse(lines[^1], CultureInfo.InvariantCulture);
            }
            if (File.Exists(_folder.File(JsonFileSettingsStore.DefaultFileName + ".tmp")))
                killedMidWrite++;

            var log = new RecordingLog();
            var loaded = new JsonFileSettingsStore(_folder.Path, log).Snapshot();
            Assert.True(log.Lines.Count == 0, $"kill {kill}: {string.Join(" / ", log.Lines)} {context}");
            if (Same(loaded, CrashSteps.StateAfter(reported).Snapshot()))
            {
                state = reported;
            }
            else
            {
                Assert.True(Same(loaded, CrashSteps.StateAfter(reported + 1).Snapshot()),
                    $"kill {kill}: the folder holds neither step {reported} nor {reported + 1}: {Describe(loaded)} {context}");
                state = reported + 1;
                finishedUnreported++;
            }
            steps = state;

            if (File.Exists(_folder.File(JsonFileSettingsStore.DefaultFileName + ".bak")))
            {
                using var backupOnly = new TempFolder();
                File.Copy(_folder.File(JsonFileSettingsStore.DefaultFileName + ".bak"), backupOnly.File(JsonFileSettingsStore.DefaultFileName));
                _ = new JsonFileSettingsStore(backupOnly.Path, log);
                Assert.True(log.Lines.Count == 0, $"kill {kill}: the backup is unreadable: {string.Join(" / ", log.Lines)} {context}");
            }
        }

        Assert.Empty(Directory.GetFiles(_folder.Path, "*.unreadable-*"));
        _output.WriteLine($"{Kills} kills survived, {steps} writes in all, {killedMidWrite} kills left a temporary file behind, " +
            $"{finishedUnreported} came after a write had landed but before it was reported {context}.");
    }

    private static bool Same(Dictionary<string, SettingValue> actual, Dictionary<string, SettingValue> expected) =>
        actual.Count == expected.Count && expected.All(pair => actual.TryGetValue(pair.Key, out var value) && value == pair.Value);

    private static string Describe(Dictionary<string, SettingValue> values) =>
        string.Join(", ", values.OrderBy(p => p.Key, StringComparer.Ordinal)
            .Select(p => $"{p.Key} = {(p.Value.Text is { Length: > 20 } t ? "string \"" + t[..20] + "…\"" : p.Value.ToString())}"));

    private static string ExitCodeOf(CrashWriterProcess child) =>
        child.HasExited ? "exit code " + child.ExitCode : "running";
}
