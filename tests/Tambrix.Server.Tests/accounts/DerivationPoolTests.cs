using Tambrix.GameServer.Accounts;

namespace Tambrix.GameServer.Tests.Accounts;

public sealed class DerivationPoolTests
{
    [Fact]
    public async Task A_full_queue_turns_the_next_derivation_away_at_once_and_takes_work_again_once_it_drains()
    {
        using var pool = new DerivationPool(new CredentialSettings { DerivationWorkers = 1, DerivationQueue = 1 });
        using var gate = new ManualResetEventSlim();
        var running = pool.RunAsync(() => gate.Wait(TimeSpan.FromSeconds(30)), CancellationToken.None);
        var queued = pool.RunAsync(() => 2, CancellationToken.None);
        var busy = await Assert.ThrowsAsync<ServerBusyException>(() => pool.RunAsync(() => 3, CancellationToken.None));
        Assert.InRange(busy.RetryAfter, TimeSpan.FromSeconds(1), TimeSpan.FromSeconds(60));
        Assert.False(queued.IsCompleted);
        gate.Set();
        Assert.True(await running);
        Assert.Equal(2, await queued);
        Assert.Equal(4, await pool.RunAsync(() => 4, CancellationToken.None));
    }
}
