using System.Data.Common;
using System.Threading.Channels;

namespace Tambrix.GameServer.Storage;

/// <summary>
/// Writes wait here for a single writer that commits whatever has gathered in one transaction,
/// each write under a savepoint of its own: one failing write fails alone, and every write is
/// committed before its caller hears of it. Nothing waits on purpose for company: a write waits at
/// most for the commit in progress and then its own, and a group holds at most <see cref="MaxGroup"/>.
/// </summary>
internal sealed class WriteQueue
{
    public const int MaxGroup = 128;

    private readonly Func<CancellationToken, ValueTask<DbConnection>> open;
    private readonly Channel<PendingWrite> writes = Channel.CreateUnbounded<PendingWrite>(new UnboundedChannelOptions { SingleReader = true });
    private readonly Task writer;

    public WriteQueue(Func<CancellationToken, ValueTask<DbConnection>> open)
    {
        this.open = open;
        writer = Task.Run(WriteLoopAsync);
    }

    public Task<T> EnqueueAsync<T>(Func<DbConnection, DbTransaction, Task<T>> work)
    {
        var pending = new PendingWrite<T>(work);
        ObjectDisposedException.ThrowIf(!writes.Writer.TryWrite(pending), this);
        return pending.Result;
    }

    /// <summary>Takes no more writes and lets the ones queued finish, for a while at most.</summary>
    public void Complete()
    {
        writes.Writer.TryComplete();
        writer.Wait(TimeSpan.FromSeconds(10));
    }

    private async Task WriteLoopAsync()
    {
        var group = new List<PendingWrite>(MaxGroup);
        while (await writes.Reader.WaitToReadAsync())
        {
            while (group.Count < MaxGroup && writes.Reader.TryRead(out var next)) group.Add(next);
            try
            {
                await using var connection = await open(CancellationToken.None);
                await using var transaction = await connection.BeginTransactionAsync();
                foreach (var write in group)
                {
                    await transaction.SaveAsync("one_write");
                    try
                    {
                        await write.RunAsync(connection, transaction);
                        await transaction.ReleaseAsync("one_write");
                    }
                    catch (DbException e)
                    {
                        await transaction.RollbackAsync("one_write");
                        write.Fail(e);
                    }
                }
                await transaction.CommitAsync();
                foreach (var write in group) write.Succeed();
            }
            catch (Exception e)
            {
                foreach (var write in group) write.Fail(e);
            }
            group.Clear();
        }
    }

    private abstract class PendingWrite
    {
        public abstract Task RunAsync(DbConnection connection, DbTransaction transaction);

        public abstract void Succeed();

        public abstract void Fail(Exception error);
    }

    private sealed class PendingWrite<T>(Func<DbConnection, DbTransaction, Task<T>> work) : PendingWrite
    {
        private readonly TaskCompletionSource<T> done = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private T? value;

        public Task<T> Result => done.Task;

        public override async Task RunAsync(DbConnection connection, DbTransaction transaction) => value = await work(connection, transaction);

        public override void Succeed() => done.TrySetResult(value!);

        public override void Fail(Exception error) => done.TrySetException(error);
    }
}
