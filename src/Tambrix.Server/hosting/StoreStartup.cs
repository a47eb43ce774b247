using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Tambrix.GameServer.Storage;

namespace Tambrix.GameServer.Hosting;

/// <summary>
/// Brings the schema up to date before the server takes its first request; a failure stops the
/// start. The work runs once: the standalone program waits for it before the host starts, so a
/// database that cannot be reached is its one line, not the host's report with a trace.
/// </summary>
public sealed class StoreStartup(IGameStore store, ILogger<StoreStartup> log) : IHostedLifecycleService
{
    private readonly Lazy<Task> ready = new(async () =>
    {
        await store.InitializeAsync();
        ServerLog.StorageReady(log, (store is TimedGameStore timed ? timed.Inner : store) is PostgresGameStore ? "PostgreSQL" : "SQLite");
    });

    public Task ReadyAsync() => ready.Value;

    public Task StartingAsync(CancellationToken cancellationToken) => ready.Value.WaitAsync(cancellationToken);

    public Task StartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StartedAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StoppingAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StoppedAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
