using System.Collections.Concurrent;
using System.Diagnostics;
using Microsoft.Extensions.Logging;
using Tambrix.GameServer.Accounts;
using Tambrix.Platform.Logging;
using Tambrix.Replays;

namespace Tambrix.GameServer.Replays;

/// <summary>
/// Plays claimed lives back on threads of its own, a few at a time, with a bounded queue in front.
/// The threads are not the request threads, and run at a lower priority: however long the
/// playbacks, the other scripts keep their threads and, on a busy machine, the cores first. A full queue is heard at once as busy, with roughly when to come back.
/// A playback that throws counts as a life that did not end as claimed.
/// </summary>
public sealed class VerificationPool : IDisposable
{
    private readonly BlockingCollection<Job> waiting;
    private readonly Thread[] threads;
    private readonly ILogger<VerificationPool> log;
    private readonly int workers;
    private readonly Func<Replay, ILog, Replay?> play;

    // What one playback takes here, averaged, for telling a turned-away client when to retry.
    private long averageTicks = Stopwatch.Frequency / 2;

    /// <param name="play">Plays a life back: the game's own playback, unless a test holds the workers.</param>
    public VerificationPool(VerificationSettings settings, ILogger<VerificationPool> log, Func<Replay, ILog, Replay?>? play = null)
    {
        this.log = log;
        this.play = play ?? ReplayRunner.Play;
        workers = settings.Workers;
        waiting = new BlockingCollection<Job>(new ConcurrentQueue<Job>(), Math.Max(1, settings.Queue));
        threads = new Thread[workers];
        for (int i = 0; i < threads.Length; i++)
        {
            threads[i] = new Thread(Work) { IsBackground = true, Name = $"replay verification {i + 1}" };
            threads[i].Start();
        }
    }

    /// <summary>Whether this server verifies at all.</summary>
    public bool Offered => workers > 0;

    /// <summary>Playbacks waiting now (not those running).</summary>
    public int Waiting => waiting.Count;

    /// <summary>How the life ends when played here: null when it never died within its frames.</summary>
    public Task<Replay?> PlayAsync(Replay claimed, CancellationToken cancel)
    {
        var job = new Job(claimed, cancel);
        if (!waiting.TryAdd(job)) throw new ServerBusyException(RetryAfter());
        return job.Done.Task;
    }

    public void Dispose()
    {
        waiting.CompleteAdding();
        foreach (var thread in threads) thread.Join();
        waiting.Dispose();
    }

    private void Work()
    {
        Hosting.BackgroundPriority.LowerThisThread();
        var gameLog = new PlaybackLog(log);
        foreach (var job in waiting.GetConsumingEnumerable())
        {
            // The client went away while it waited: nobody is left to hear the answer.
            if (job.Cancel.IsCancellationRequested)
            {
                job.Done.TrySetCanceled(job.Cancel);
                continue;
            }
            long start = Stopwatch.GetTimestamp();
            try
            {
                job.Done.TrySetResult(play(job.Claimed, gameLog));
            }
#pragma warning disable CA1031 // A fault of the game's own playing refuses that claim; it must not end the worker.
            catch (Exception e)
#pragma warning restore CA1031
            {
                VerificationLog.PlaybackFailed(log, e, job.Claimed.Score, job.Claimed.Frames);
                job.Done.TrySetResult(null);
            }
            long took = Stopwatch.GetTimestamp() - start;
            long average = Volatile.Read(ref averageTicks);
            Volatile.Write(ref averageTicks, average + ((took - average) / 8));
        }
    }

    private TimeSpan RetryAfter()
    {
        double seconds = (double)(waiting.Count + workers) * Volatile.Read(ref averageTicks) / Stopwatch.Frequency / Math.Max(1, workers);
        return TimeSpan.FromSeconds(Math.Clamp(Math.Ceiling(seconds), 1, 60));
    }

    private sealed record Job(Replay Claimed, CancellationToken Cancel)
    {
        public TaskCompletionSource<Replay?> Done { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
    }
}
