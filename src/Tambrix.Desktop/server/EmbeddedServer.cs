using System.Net;
using System.Net.Sockets;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.Logging;
using Tambrix.Platform;
using Tambrix.Server.Hosting;

namespace Tambrix.Desktop.Server;

/// <summary>
/// The game server hosted inside the game, on a loopback port, with its SQLite file in the data
/// folder, so accounts and a local ranking work with no set-up. The port is bound on the calling
/// thread (it takes microseconds), so the address is known before the first frame and a request
/// sent while the server is still starting waits in the system's queue instead of being refused;
/// the server itself starts on a worker thread and never holds up a frame.
/// </summary>
public sealed class EmbeddedServer : IDisposable
{
    public const string DatabaseFileName = "tambrix-server.db";

    private static readonly TimeSpan StopLimit = TimeSpan.FromSeconds(5);

    private readonly ILog log;
    private readonly Socket listener;
    private readonly Task<WebApplication?> starting;

    private EmbeddedServer(Socket listener, string databasePath, ILog log)
    {
        this.log = log;
        this.listener = listener;
        var endPoint = (IPEndPoint)listener.LocalEndPoint!;
        BaseAddress = $"http://{endPoint.Address}:{endPoint.Port}";
        log.Info($"game server: hosting one in this program at {BaseAddress} (database {databasePath})");
        starting = Task.Run(() => StartAsync(listener, databasePath));
    }

    /// <summary>Root address of the server; the game adds the scripts' paths to it.</summary>
    public string BaseAddress { get; }

    public static EmbeddedServer Start(string dataFolder, ILog log)
    {
        var listener = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        listener.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        listener.Listen(512);
        return new EmbeddedServer(listener, Path.Combine(dataFolder, DatabaseFileName), log);
    }

    /// <summary>Blocks until the server has started (or failed to); for tests and the benchmark.</summary>
    public bool WaitUntilStarted() => starting.GetAwaiter().GetResult() is not null;

    public void Dispose()
    {
        var app = starting.GetAwaiter().GetResult();
        if (app is null) return;
        try
        {
            using var limit = new CancellationTokenSource(StopLimit);
            app.StopAsync(limit.Token).GetAwaiter().GetResult();
            app.DisposeAsync().AsTask().GetAwaiter().GetResult();
            log.Info("game server: stopped");
        }
        catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException or InvalidOperationException)
        {
            log.Warn($"game server: did not stop cleanly ({e.GetType().Name})");
        }
        finally
        {
            // The server only borrows the socket it was handed; closing it is ours.
            listener.Dispose();
        }
    }

    private async Task<WebApplication?> StartAsync(Socket listener, string databasePath)
    {
        WebApplication? app = null;
        try
        {
            var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions
            {
                ContentRootPath = Path.GetDirectoryName(databasePath),
                EnvironmentName = "Production",
            });
            builder.Configuration.AddInMemoryCollection([new(ServerApp.DbKey, $"Data Source={databasePath}")]);
            builder.Logging.AddProvider(new GameLogProvider(log));
            builder.WebHost.UseKestrelCore().ConfigureKestrel(kestrel => kestrel.ListenHandle((ulong)listener.Handle));
            app = ServerApp.Build(builder);
            await app.StartAsync();
            log.Info("game server: ready");
            return app;
        }
        catch (Exception e)
        {
            log.Error($"game server: could not start, online features will show a connection error ({e.GetType().Name}: {e.Message})");
            listener.Dispose();
            if (app is not null) await app.DisposeAsync();
            return null;
        }
    }
}
