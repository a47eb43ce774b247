using System.Net;
using System.Net.Sockets;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Tambrix.GameServer.Hosting;
using Tambrix.Platform.Logging;

namespace Tambrix.Desktop.Server;

/// <summary>
/// The game server hosted inside the game, on a loopback port, with its SQLite file in the data
/// folder, so accounts and a local ranking work with no set-up. Everything happens on a thread of
/// its own: first the port is bound, which is all <see cref="BaseAddress"/> waits for; a request
/// sent while the server is still starting then waits in the system's queue instead of being
/// refused. The server itself never holds up a frame.
/// </summary>
public sealed class EmbeddedServer : IDisposable
{
    public const string DatabaseFileName = "tambrix-server.db";

    private static readonly TimeSpan StopLimit = TimeSpan.FromSeconds(5);

    private readonly ILog log;
    private readonly string databasePath;
    private readonly TaskCompletionSource<string?> bound = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly TaskCompletionSource<WebApplication?> started = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private Socket? listener;

    private EmbeddedServer(string dataFolder, ILog log)
    {
        this.log = log;
        databasePath = Path.Combine(dataFolder, DatabaseFileName);
        new Thread(Run) { IsBackground = true, Name = "game server" }.Start();
    }

    /// <summary>Root address of the server (the game adds the scripts' paths), or null when no port could be had.</summary>
    public string? BaseAddress => bound.Task.GetAwaiter().GetResult();

    /// <summary>Starts binding and starting at once; call it early and read <see cref="BaseAddress"/> when it is needed.</summary>
    public static EmbeddedServer Start(string dataFolder, ILog log) => new(dataFolder, log);

    /// <summary>Blocks until the server has started (or failed to); for tests and the benchmark.</summary>
    public bool WaitUntilStarted() => started.Task.GetAwaiter().GetResult() is not null;

    public void Dispose()
    {
        var app = started.Task.GetAwaiter().GetResult();
        try
        {
            if (app is null) return;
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
            listener?.Dispose();
        }
    }

    private void Run()
    {
        try
        {
            listener = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
            listener.Bind(new IPEndPoint(IPAddress.Loopback, 0));
            listener.Listen(512);
        }
        catch (SocketException e)
        {
            log.Error($"game server: no loopback port to be had, online features are off ({e.SocketErrorCode})");
            listener?.Dispose();
            listener = null;
            bound.SetResult(null);
            started.SetResult(null);
            return;
        }
        var endPoint = (IPEndPoint)listener.LocalEndPoint!;
        string address = $"http://{endPoint.Address}:{endPoint.Port}";
        log.Info($"game server: hosting one in this program at {address} (database {databasePath})");
        bound.SetResult(address);
        started.SetResult(StartAsync(listener).GetAwaiter().GetResult());
    }

    private async Task<WebApplication?> StartAsync(Socket socket)
    {
        WebApplication? app = null;
        try
        {
            var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions
            {
                ContentRootPath = Path.GetDirectoryName(databasePath),
                EnvironmentName = "Production",
            });
            // The local ranking is the player's own: no claim of theirs is worth a playback beside their game.
            builder.Configuration.AddInMemoryCollection([new(ServerApp.DbKey, $"Data Source={databasePath}"), new("verification:workers", "0")]);
            builder.Logging.AddProvider(new GameLogProvider(log));
            // The game's log keeps the server's own lines; ASP.NET Core's line per request would drown them.
            builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);
            builder.Services.AddSingleton<IHostLifetime, GameOwnedLifetime>();
            builder.WebHost.UseKestrelCore().ConfigureKestrel(kestrel => kestrel.ListenHandle((ulong)socket.Handle));
            app = ServerApp.Build(builder);
            await app.StartAsync();
            log.Info("game server: ready");
            return app;
        }
        catch (Exception e)
        {
            log.Error($"game server: could not start, online features will show a connection error ({e.GetType().Name}: {e.Message})");
            if (app is not null) await app.DisposeAsync();
            return null;
        }
    }
}
