using System.Diagnostics;

namespace Tambrix.Desktop.Tests;

/// <summary>Runs the built program (beside the tests) as a child process, optionally on the tests' private X server.</summary>
public static class DesktopProcess
{
    public sealed record Result(int ExitCode, string Stdout, string Stderr)
    {
        public string LastLine => Stdout.TrimEnd().Split('\n')[^1].Trim();
    }

    public static string Program => Path.Combine(AppContext.BaseDirectory, "Tambrix.Desktop.dll");

    /// <summary>True when an X server can be started for a window test.</summary>
    public static bool HasXvfb => PrivateDisplay.Available;

    /// <summary>
    /// Runs the program to its end, or with <paramref name="stopWhen"/> until that holds (asked a
    /// few times a second), then asks it to quit as a logout would (SIGTERM).
    /// </summary>
    public static Result Run(IEnumerable<string> args, bool underXvfb = false, Action<IDictionary<string, string?>>? environment = null,
        Func<bool>? stopWhen = null)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (underXvfb) start.Environment["DISPLAY"] = PrivateDisplay.Display;
        start.ArgumentList.Add(Program);
        foreach (var a in args) start.ArgumentList.Add(a);
        environment?.Invoke(start.Environment);
        using var process = System.Diagnostics.Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (stopWhen is not null)
        {
            var guard = System.Diagnostics.Stopwatch.StartNew();
            while (!process.WaitForExit(TimeSpan.FromMilliseconds(200)) && guard.Elapsed < TimeSpan.FromMinutes(3))
            {
                if (!stopWhen()) continue;
                using var term = System.Diagnostics.Process.Start("kill", ["-TERM", process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
                term.WaitForExit();
                break;
            }
        }
        // A guard against a hung child, not a measurement: a healthy run takes a few seconds.
        if (!process.WaitForExit(TimeSpan.FromMinutes(3)))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"Tambrix.Desktop {string.Join(' ', args)} did not finish");
        }
        process.WaitForExit();
        return new Result(process.ExitCode, stdout.Result, stderr.Result);
    }

    internal static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (dir.Length == 0) continue;
            var candidate = Path.Combine(dir, name);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }
}
