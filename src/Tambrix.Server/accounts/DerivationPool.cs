using System.Collections.Concurrent;
using System.Diagnostics;
using Tambrix.GameServer.Hosting;

namespace Tambrix.GameServer.Accounts;

/// <summary>
/// Runs key derivations a few at a time on threads of its own, with a bounded queue in front. The
/// threads run below the request threads' priority: a crowd logging in takes what the ranking reads
/// and the reports of verified players leave, not the other way round. When the queue is full the
/// caller hears at once that the server is busy and roughly when to come back, instead of joining a
/// wait longer than any client would sit through.
/// </summary>
public sealed class DerivationPool : IDisposable
{
    private readonly CredentialSettings settings;
    private readonly BlockingCollection<Job> waiting = new(new ConcurrentQueue<Job>());
    private readonly Thread[] threads;
    private readonly int limit;
    private int pending;

    // What one derivation takes here, averaged, for telling a turned-away client when to retry.
    private long averageTicks = Stopwatch.Frequency / 4;

    public DerivationPool(CredentialSettings settings)
    {
        this.settings = settings;
        limit = settings.DerivationWorkers + settings.DerivationQueue;
        threads = new Thread[settings.DerivationWorkers];
        for (int i = 0; i < threads.Length; i++)
        {
            threads[i] = new Thread(Work) { IsBackground = true, Name = $"key derivation {i + 1}" };
            threads[i].Start();
        }
    }

    public Task<T> RunAsync<T>(Func<T> work, CancellationToken cancel)
    {
        if (Interlocked.Increment(ref pending) > limit)
        {
            int waitingNow = Interlocked.Decrement(ref pending);
            throw new ServerBusyException(RetryAfter(waitingNow));
        }
        var job = new Job<T>(work, this);
        // A client that gives up while its derivation waits frees its place in the queue at once.
        if (cancel.CanBeCanceled) job.Registration = cancel.Register(static state => ((Job)state!).Cancel(), job);
        waiting.Add(job, CancellationToken.None);
        return job.Result;
    }

    public void Dispose()
    {
        waiting.CompleteAdding();
        foreach (var thread in threads) thread.Join();
        waiting.Dispose();
    }

    private void Work()
    {
        BackgroundPriority.LowerThisThread();
        foreach (var job in waiting.GetConsumingEnumerable())
        {
            long start = Stopwatch.GetTimestamp();
            if (!job.Run()) continue;
            long took = Stopwatch.GetTimestamp() - start;
            long average = Volatile.Read(ref averageTicks);
            Volatile.Write(ref averageTicks, average + ((took - average) / 8));
        }
    }

    private TimeSpan RetryAfter(int waitingNow)
    {
        double seconds = (double)waitingNow * Volatile.Read(ref averageTicks) / Stopwatch.Frequency / settings.DerivationWorkers;
        return TimeSpan.FromSeconds(Math.Clamp(Math.Ceiling(seconds), 1, 60));
    }

    /// <summary>A derivation waiting for a worker. Whoever comes first, the worker or the caller's cancellation, takes it: the other leaves it alone.</summary>
    private abstract class Job(DerivationPool pool)
    {
        private int taken;

        public CancellationTokenRegistration Registration { get; set; }

        /// <summary>Runs the derivation unless the caller gave up first; false when it did.</summary>
        public bool Run()
        {
            if (Interlocked.Exchange(ref taken, 1) != 0) return false;
            Registration.Dispose();
            try
            {
                Complete();
            }
            finally
            {
                Interlocked.Decrement(ref pool.pending);
            }
            return true;
        }

        public void Cancel()
        {
            if (Interlocked.Exchange(ref taken, 1) != 0) return;
            Interlocked.Decrement(ref pool.pending);
            Abandon();
        }

        protected abstract void Complete();

        protected abstract void Abandon();
    }

    private sealed class Job<T>(Func<T> work, DerivationPool pool) : Job(pool)
    {
        private readonly TaskCompletionSource<T> done = new(TaskCreationOptions.RunContinuationsAsynchronously);

        public Task<T> Result => done.Task;

        protected override void Complete()
        {
            try
            {
                done.TrySetResult(work());
            }
#pragma warning disable CA1031 // The caller hears of the fault; it must not end the worker.
            catch (Exception e)
#pragma warning restore CA1031
            {
                done.TrySetException(e);
            }
        }

        protected override void Abandon() => done.TrySetCanceled();
    }
}
