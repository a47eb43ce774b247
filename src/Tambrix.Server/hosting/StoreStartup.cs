using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Tambrix.GameServer.Storage;

namespace Tambrix.GameServer.Hosting;

/// <summary>Brings the schema up to date before the server takes its first request; a failure stops the start.</summary>
public sealed class StoreStartup(IGameStore store, ILogger<StoreStartup> log) : IHostedLifecycleService
{
    public async Task StartingAsync(CancellationToken cancellationToken)
    {
        await store.InitializeAsync(cancellationToken);
        ServerLog.StorageReady(log, (store is TimedGameStore timed ? timed.Inner : store) is PostgresGameStore ? "PostgreSQL" : "SQLite");
    }

    public Task StartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StartedAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StoppingAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StoppedAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
