using System.Collections.Concurrent;
using System.Diagnostics;
using System.Text;
using Tambrix.Platform.Settings;

namespace Tambrix.Tests.Platform;

/// <summary>
/// A running tests/Tambrix.CrashWriter. The solution builds it next to this project; when it is
/// missing or was built from other sources (this project tested alone), it is built here first,
/// in the same configuration.
/// </summary>
internal sealed class CrashWriterProcess : IDisposable
{
    private static readonly Lazy<string> s_program = new(LocateOrBuild, LazyThreadSafetyMode.ExecutionAndPublication);

    private readonly Process _process;
    private readonly BlockingCollection<string> _lines = new();
    private readonly StringBuilder _errors = new();

    private CrashWriterProcess(Process process)
    {
        _process = process;
    }

    public int Id => _process.Id;

    public bool HasExited => _process.HasExited;

    public int ExitCode => _process.ExitCode;

    /// <summary>Everything the child wrote to stderr so far.</summary>
    public string Errors
    {
        get
        {
            lock (_errors) return _errors.ToString();
        }
    }

    public static CrashWriterProcess Start(params string[] arguments)
    {
        var info = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            UseShellExecute = false,
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        info.ArgumentList.Add(s_program.Value);
        foreach (string argument in arguments)
            info.ArgumentList.Add(argument);

        var process = new Process { StartInfo = info };
        var child = new CrashWriterProcess(process);
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is null)
                child._lines.CompleteAdding();
            else
                child._lines.Add(e.Data);
        };
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is not null)
                lock (child._errors) child._errors.AppendLine(e.Data);
        };
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return child;
    }

    /// <summary>The next stdout line, or null when the child closed stdout or none came in time.</summary>
    public string? ReadLine(TimeSpan timeout) =>
        _lines.TryTake(out string? line, timeout) ? line : null;

    /// <summary>Every stdout line not read yet, up to the end of the output (call after the exit).</summary>
    public List<string> ReadRemainingLines() => _lines.GetConsumingEnumerable().ToList();

    public void Kill() => _process.Kill();

    /// <summary>Closes the child's stdin, which asks it to stop.</summary>
    public void CloseInput() => _process.StandardInput.Close();

    public bool WaitForExit(TimeSpan timeout)
    {
        if (!_process.WaitForExit(timeout))
            return false;
        _process.WaitForExit(); // and for the end of the redirected output
        return true;
    }

    public void Dispose()
    {
        try
        {
            if (!_process.HasExited)
            {
                _process.Kill();
                _process.WaitForExit();
            }
        }
        catch (InvalidOperationException)
        {
            // Never started.
        }
        _process.Dispose();
        _lines.Dispose();
    }

    private static string LocateOrBuild()
    {
        var output = new DirectoryInfo(Path.TrimEndingDirectorySeparator(AppContext.BaseDirectory));
        string framework = output.Name;                        // net10.0
        string configuration = output.Parent!.Name;            // Debug or Release
        var root = output;
        while (root is not null && !File.Exists(Path.Combine(root.FullName, "Tambrix.sln")))
            root = root.Parent;
        if (root is null)
            throw new InvalidOperationException($"No Tambrix.sln above {output.FullName}.");

        string projectFolder = Path.Combine(root.FullName, "tests", "Tambrix.CrashWriter");
        string program = Path.Combine(projectFolder, "bin", configuration, framework, "Tambrix.CrashWriter.dll");
        if (IsCurrent(program, projectFolder))
            return program;

        var build = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (string argument in new[] { "build", Path.Combine(projectFolder, "Tambrix.CrashWriter.csproj"), "-c", configuration, "--nologo", "-v", "q" })
            build.ArgumentList.Add(argument);
        using var process = Process.Start(build)!;
        var stderr = process.StandardError.ReadToEndAsync();
        string stdout = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0 || !File.Exists(program))
            throw new InvalidOperationException($"Building the crash writer failed ({process.ExitCode}):\n{stdout}\n{stderr.Result}");
        return program;
    }

    /// <summary>
    /// True when the built child carries the same Tambrix.dll as this test run and is newer than
    /// its own sources and the shared steps.
    /// </summary>
    private static bool IsCurrent(string program, string projectFolder)
    {
        if (!File.Exists(program))
            return false;
        string ours = typeof(JsonFileSettingsStore).Assembly.Location;
        string theirs = Path.Combine(Path.GetDirectoryName(program)!, Path.GetFileName(ours));
        if (!File.Exists(theirs) || !File.ReadAllBytes(ours).AsSpan().SequenceEqual(File.ReadAllBytes(theirs)))
            return false;
        var sources = Directory.EnumerateFiles(projectFolder, "*.cs*", SearchOption.TopDirectoryOnly)
            .Append(Path.Combine(projectFolder, "..", "Tambrix.Tests", "platform", "CrashSteps.cs"));
        var built = File.GetLastWriteTimeUtc(program);
        return sources.All(source => !File.Exists(source) || File.GetLastWriteTimeUtc(source) <= built);
    }
}
