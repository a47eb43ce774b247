using System.Diagnostics;

namespace Tambrix.GameServer.Accounts;

/// <summary>
/// Runs key derivations a few at a time, with a bounded queue in front. When the queue is full the
/// caller hears at once that the server is busy and roughly when to come back, instead of joining a
/// wait longer than any client would sit through.
/// </summary>
public sealed class DerivationPool(CredentialSettings settings) : IDisposable
{
    private readonly SemaphoreSlim workers = new(settings.DerivationWorkers, settings.DerivationWorkers);
    private readonly int limit = settings.DerivationWorkers + settings.DerivationQueue;
    private int pending;

    // What one derivation takes here, averaged, for telling a turned-away client when to retry.
    private long averageTicks = Stopwatch.Frequency / 4;

    public async Task<T> RunAsync<T>(Func<T> work, CancellationToken cancel)
    {
        if (Interlocked.Increment(ref pending) > limit)
        {
            int waiting = Interlocked.Decrement(ref pending);
            throw new ServerBusyException(RetryAfter(waiting));
        }
        try
        {
            await workers.WaitAsync(cancel);
            try
            {
                return await Task.Run(() =>
                {
                    long start = Stopwatch.GetTimestamp();
                    var result = work();
                    long took = Stopwatch.GetTimestamp() - start;
                    long average = Volatile.Read(ref averageTicks);
                    Volatile.Write(ref averageTicks, average + ((took - average) / 8));
                    return result;
                }, cancel);
            }
            finally
            {
                workers.Release();
            }
        }
        finally
        {
            Interlocked.Decrement(ref pending);
        }
    }

    public void Dispose() => workers.Dispose();

    private TimeSpan RetryAfter(int waiting)
    {
        double seconds = (double)waiting * Volatile.Read(ref averageTicks) / Stopwatch.Frequency / settings.DerivationWorkers;
        return TimeSpan.FromSeconds(Math.Clamp(Math.Ceiling(seconds), 1, 60));
    }
}
