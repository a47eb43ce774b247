using System.Collections.Concurrent;

namespace Tambrix.Replays;

/// <summary>
/// The one thread that turns finished lives into replays and keeps their files, for every
/// recorder of the program: started with the first life handed over, then waiting for the next.
/// A thread of its own, not the pool's: the pool's workers come and go, and making one falls to
/// the thread that queues the work — the game's, in the middle of play, with an allocation.
/// </summary>
internal static class LifeKeeper
{
    private static readonly ConcurrentQueue<ReplayRecorder> Waiting = new();
    private static readonly SemaphoreSlim Arrived = new(0);
    private static readonly Lazy<Thread> Worker = new(Start);

    /// <summary>Has the recorder's handed-over life made on the keeper's thread; allocates nothing once the thread runs.</summary>
    public static void Hand(ReplayRecorder recorder)
    {
        Waiting.Enqueue(recorder);
        _ = Worker.Value;
        Arrived.Release();
    }

    private static Thread Start()
    {
        var thread = new Thread(Run) { IsBackground = true, Name = "Replay keeper" };
        thread.Start();
        return thread;
    }

    private static void Run()
    {
        while (true)
        {
            Arrived.Wait();
            while (Waiting.TryDequeue(out var recorder)) recorder.MakeHandedLife();
        }
    }
}
