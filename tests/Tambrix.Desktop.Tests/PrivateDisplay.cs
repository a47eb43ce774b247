using System.Diagnostics;

namespace Tambrix.Desktop.Tests;

/// <summary>
/// One Xvfb server for this test process, started on first use and ended with the process.
/// Xvfb picks its own free display number and tells it through <c>-displayfd</c>, so test
/// processes running side by side never race for a number the way <c>xvfb-run -a</c> does.
/// </summary>
public static class PrivateDisplay
{
    private static readonly Lazy<string> Name = new(Start, LazyThreadSafetyMode.ExecutionAndPublication);
    private static Process? server;

    /// <summary>True when an X server can be started for a window test.</summary>
    public static bool Available => DesktopProcess.FindOnPath("Xvfb") is not null;

    /// <summary>The display's name, such as ":7".</summary>
    public static string Display => Name.Value;

    private static string Start()
    {
        var (process, name) = StartServer();
        server = process;
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try { server.Kill(); } catch (InvalidOperationException) { }
        };
        return name;
    }

    /// <summary>
    /// An X server of the caller's own, for a test whose window must keep the focus: on the shared
    /// one another test's window may take it, and an unfocused game holds still.
    /// </summary>
    public static OwnServer StartOwn()
    {
        var (process, name) = StartServer();
        return new OwnServer(process, name);
    }

    public sealed class OwnServer(Process process, string display) : IDisposable
    {
        public string Display { get; } = display;

        public void Dispose()
        {
            try { process.Kill(); } catch (InvalidOperationException) { }
            process.Dispose();
        }
    }

    private static (Process Server, string Display) StartServer()
    {
        var start = new ProcessStartInfo(DesktopProcess.FindOnPath("Xvfb") ?? throw new InvalidOperationException("Xvfb is not installed"))
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // fd 1 is the pipe we read: Xvfb writes the number there once it accepts connections.
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1280x1024x24", "-nolisten", "tcp", "-noreset" }) start.ArgumentList.Add(a);
        var process = Process.Start(start)!;
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        var line = process.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(30)) || line.Result is not { Length: > 0 } number)
        {
            process.Kill();
            throw new InvalidOperationException("Xvfb did not say which display it opened");
        }
        return (process, ":" + number.Trim());
    }
}
