using System.Net.Sockets;
using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Server.Kestrel.Core;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Tambrix.GameServer.Accounts;
using Tambrix.GameServer.Hosting;

namespace Tambrix.GameServer.Tests.Support;

/// <summary>
/// The server on Kestrel on a loopback port, for what only a real connection can do: broken
/// framing, a body that trickles, a client that hangs up. Every log line is kept.
/// </summary>
public sealed class LiveServer : IAsyncDisposable
{
    private readonly WebApplication app;

    private LiveServer(WebApplication app, RecordingLogger log, Uri address)
    {
        this.app = app;
        Log = log;
        Address = address;
    }

    public RecordingLogger Log { get; }

    public Uri Address { get; }

    public static async Task<LiveServer> StartAsync(string connectionString)
    {
        var builder = WebApplication.CreateBuilder();
        builder.Configuration["db"] = connectionString;
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        // The shortest grace Kestrel takes, so a trickling body is cut off within seconds.
        builder.WebHost.ConfigureKestrel(k => k.Limits.MinRequestBodyDataRate = new MinDataRate(240, TimeSpan.FromSeconds(1.5)));
        var log = new RecordingLogger();
        builder.Logging.ClearProviders().AddProvider(log).SetMinimumLevel(LogLevel.Information);
        // As the standalone program sets it by default: ASP.NET Core's line per request stays out.
        builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);
        builder.Services.AddSingleton(new PasswordHasher(ServerFactory.TestIterations));
        var app = ServerApp.Build(builder);
        await app.StartAsync();
        string address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        return new LiveServer(app, log, new Uri(address));
    }

    /// <summary>Sends the bytes as they are and reads what comes back until the server closes or stops answering.</summary>
    public async Task<string> ExchangeAsync(byte[] request, Func<NetworkStream, Task>? then = null)
    {
        using var client = new TcpClient();
        await client.ConnectAsync(Address.Host, Address.Port);
        var stream = client.GetStream();
        await stream.WriteAsync(request);
        if (then is not null) await then(stream);
        var reply = new StringBuilder();
        var buffer = new byte[4096];
        // A guard against a server that never answers, not a measurement.
        using var cancel = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        try
        {
            int read;
            while ((read = await stream.ReadAsync(buffer, cancel.Token)) > 0)
            {
                reply.Append(Encoding.ASCII.GetString(buffer, 0, read));
                if (reply.ToString().Contains("\r\n0\r\n\r\n", StringComparison.Ordinal) || HasWholeBody(reply.ToString())) break;
            }
        }
        catch (IOException)
        {
        }
        return reply.ToString();
    }

    public async ValueTask DisposeAsync()
    {
        await app.StopAsync();
        await app.DisposeAsync();
    }

    private static bool HasWholeBody(string reply)
    {
        int end = reply.IndexOf("\r\n\r\n", StringComparison.Ordinal);
        if (end < 0) return false;
        foreach (var line in reply[..end].Split("\r\n"))
            if (line.StartsWith("Content-Length:", StringComparison.OrdinalIgnoreCase))
                return reply.Length - end - 4 >= int.Parse(line[15..].Trim(), System.Globalization.CultureInfo.InvariantCulture);
        return false;
    }
}
