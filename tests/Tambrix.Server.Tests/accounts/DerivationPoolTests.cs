/*
 * Checks the pool that runs password derivations on a fixed number of workers with a bounded
 * queue. The first two tests block the only worker with a gate, which makes it certain what is
 * running, what is waiting and what finds no place. The last one compares thread priorities as
 * Linux reports them.
 */
using Tambrix.GameServer.Accounts;

namespace Tambrix.GameServer.Tests.Accounts;

public sealed class DerivationPoolTests
{
    [Fact]
    public async Task A_full_queue_turns_the_next_derivation_away_at_once_and_takes_work_again_once_it_drains()
    {
        using var pool = new DerivationPool(new CredentialSettings { DerivationWorkers = 1, DerivationQueue = 1 });
        using var gate = new ManualResetEventSlim();
        // Wait returns true when the gate is set and false after 30 seconds, so the later check on
        // this result also proves that the gate released the worker and not the timeout.
        var running = pool.RunAsync(() => gate.Wait(TimeSpan.FromSeconds(30)), CancellationToken.None);
        var queued = pool.RunAsync(() => 2, CancellationToken.None);
        // The worker holds the first job and the single queue place the second, so the third has
        // nowhere to go and must fail while the gate is still closed.
        var busy = await Assert.ThrowsAsync<ServerBusyException>(() => pool.RunAsync(() => 3, CancellationToken.None));
        Assert.InRange(busy.RetryAfter, TimeSpan.FromSeconds(1), TimeSpan.FromSeconds(60));
        Assert.False(queued.IsCompleted);
        gate.Set();
        Assert.True(await running);
        Assert.Equal(2, await queued);
        Assert.Equal(4, await pool.RunAsync(() => 4, CancellationToken.None));
    }

    [Fact]
    public async Task A_caller_that_gives_up_while_waiting_frees_its_place_in_the_queue_at_once()
    {
        using var pool = new DerivationPool(new CredentialSettings { DerivationWorkers = 1, DerivationQueue = 1 });
        using var gate = new ManualResetEventSlim();
        using var giveUp = new CancellationTokenSource();
        var running = pool.RunAsync(() => gate.Wait(TimeSpan.FromSeconds(30)), CancellationToken.None);
        var abandoned = pool.RunAsync(() => 2, giveUp.Token);
        await giveUp.CancelAsync();
        // ThrowsAny also accepts derived types, such as the TaskCanceledException that a cancelled
        // task commonly throws.
        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => abandoned);
        // The worker is still held, yet the place the abandoned one took is free again.
        var next = pool.RunAsync(() => 3, CancellationToken.None);
        gate.Set();
        Assert.True(await running);
        Assert.Equal(3, await next);
    }

    [Fact]
    public async Task Derivations_run_below_the_request_threads_priority()
    {
        if (!OperatingSystem.IsLinux()) return;
        using var pool = new DerivationPool(new CredentialSettings { DerivationWorkers = 2, DerivationQueue = 2 });
        // The method is handed over as the job, so it reads the worker's own nice value; the check
        // below calls it on the test's thread. A higher nice value means a lower priority.
        var nices = await Task.WhenAll(pool.RunAsync(NiceOfThisThread, CancellationToken.None), pool.RunAsync(NiceOfThisThread, CancellationToken.None));
        Assert.All(nices, nice => Assert.True(nice > NiceOfThisThread(), $"a derivation ran at nice {nice}"));
    }

    // Field 19 of the thread's stat line, counted after the command name (which may hold spaces).
    private static int NiceOfThisThread()
    {
        string stat = File.ReadAllText("/proc/thread-self/stat");
        // Skipping the closing bracket and the space puts field 3 at index 0, so field 19 is at
        // index 16.
        return int.Parse(stat[(stat.LastIndexOf(')') + 2)..].Split(' ')[16], System.Globalization.CultureInfo.InvariantCulture);
    }
}
