using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Tambrix.GameServer.Tests.Peer;

/// <summary>The independent peer implementation of the protocol, run with python3 on a loopback port.</summary>
public sealed class PeerProcess : IDisposable
{
    public const string ScriptName = "game_server_peer.py";

    private readonly Process process;

    private PeerProcess(string script)
    {
        int port = FreePort();
        var start = new ProcessStartInfo("python3") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(script);
        start.ArgumentList.Add("--port");
        start.ArgumentList.Add(port.ToString(System.Globalization.CultureInfo.InvariantCulture));
        process = Process.Start(start)!;
        // It prints one line once it listens; a guard against a hung child, not a measurement.
        var ready = process.StandardOutput.ReadLineAsync();
        if (!ready.Wait(TimeSpan.FromSeconds(30)) || ready.Result is null)
        {
            process.Kill();
            throw new InvalidOperationException("the peer did not start: " + process.StandardError.ReadToEnd());
        }
        BaseAddress = new Uri($"http://127.0.0.1:{port}");
    }

    public Uri BaseAddress { get; }

    /// <summary>Where the peer lives: where TAMBRIX_PEER says, or in shared/peers or tests/peers of the nearest folder above the tests that has one.</summary>
    public static string? Find()
    {
        if (Environment.GetEnvironmentVariable("TAMBRIX_PEER") is { Length: > 0 } given) return File.Exists(given) ? given : null;
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            // The shared copy beside the repository first, then the one kept in it unchanged.
            string candidate = Path.Combine(dir.FullName, "shared", "peers", ScriptName);
            if (File.Exists(candidate)) return candidate;
            string kept = Path.Combine(dir.FullName, "tests", "peers", ScriptName);
            if (File.Exists(kept)) return kept;
        }
        return null;
    }

    public static PeerProcess Start(string script) => new(script);

    public void Dispose()
    {
        if (!process.HasExited) process.Kill();
        process.WaitForExit();
        process.Dispose();
    }

    private static int FreePort()
    {
        using var probe = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        probe.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)probe.LocalEndPoint!).Port;
    }
}
