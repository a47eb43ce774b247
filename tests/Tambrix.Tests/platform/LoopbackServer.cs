using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Tambrix.Tests.Platform;

/// <summary>
/// A scripted HTTP server on a loopback port: every connection gets the raw reply that
/// <see cref="Reply"/> gives for the request's head (null: hold the connection open, answer
/// nothing). Raw bytes, so a test can send what no well-behaved server would.
/// </summary>
public sealed class LoopbackServer : IDisposable
{
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource stop = new();
    private readonly List<string> requests = [];

    public LoopbackServer(Func<string, byte[]?> reply)
    {
        Reply = reply;
        listener.Start();
        _ = AcceptAsync();
    }

    public Func<string, byte[]?> Reply { get; set; }

    public string Address(string path = "/") => $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}{path}";

    /// <summary>The head of every request received, in order.</summary>
    public IReadOnlyList<string> Requests
    {
        get
        {
            lock (requests) return requests.ToArray();
        }
    }

    /// <summary>A whole reply: status line, Content-Length unless <paramref name="chunked"/>, the body.</summary>
    public static byte[] Http(string status, string body, string headers = "", bool chunked = false)
    {
        byte[] content = Encoding.UTF8.GetBytes(body);
        string length = chunked ? "Transfer-Encoding: chunked\r\n" : $"Content-Length: {content.Length}\r\n";
        byte[] head = Encoding.ASCII.GetBytes($"HTTP/1.1 {status}\r\n{length}{headers}Connection: close\r\n\r\n");
        if (!chunked) return [.. head, .. content];
        byte[] chunk = [.. Encoding.ASCII.GetBytes($"{content.Length:x}\r\n"), .. content, .. "\r\n0\r\n\r\n"u8];
        return [.. head, .. chunk];
    }

    /// <summary>A free loopback port where nothing listens (taken, then let go).</summary>
    public static int ClosedPort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
    }

    private async Task AcceptAsync()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await listener.AcceptTcpClientAsync(stop.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                return;
            }
            _ = ServeAsync(client);
        }
    }

    private async Task ServeAsync(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var head = new StringBuilder();
                var buffer = new byte[4096];
                while (!head.ToString().Contains("\r\n\r\n", StringComparison.Ordinal))
                {
                    int n = await stream.ReadAsync(buffer, stop.Token);
                    if (n == 0) return;
                    head.Append(Encoding.ASCII.GetString(buffer, 0, n));
                }
                string request = head.ToString();
                lock (requests) requests.Add(request);
                if (Reply(request) is not { } reply)
                {
                    await Task.Delay(Timeout.Infinite, stop.Token);
                    return;
                }
                await stream.WriteAsync(reply, stop.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or IOException or SocketException or ObjectDisposedException)
            {
                // The client gave up or the test is over.
            }
        }
    }
}
