using Microsoft.Extensions.Hosting;

namespace Tambrix.Desktop.Server;

/// <summary>
/// The server hosted inside the game leaves the process's signals to the game: without this the
/// web host takes SIGTERM and Ctrl+C for itself, stops only the server, and the game plays on.
/// The game stops the server when it ends.
/// </summary>
internal sealed class GameOwnedLifetime : IHostLifetime
{
    public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
