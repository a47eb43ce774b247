using System.Data.Common;
using System.Threading.Channels;

namespace Tambrix.GameServer.Storage;

/// <summary>
/// Writes wait here for a single writer that commits whatever has gathered in one transaction,
/// and every write is committed before its caller hears of it. One failing write fails alone: a
/// group runs straight through, and only when one of its writes fails is it rolled back and run
/// again with a savepoint around each write (a savepoint and its release cost as much as a small
/// write, and the game's writes almost never fail). Nothing waits on purpose for company: a write
/// waits at most for the commit in progress and then its own, and a group holds at most <see cref="MaxGroup"/>.
/// <para>
/// The writer keeps its connection and the statements it has prepared on it from one group to the
/// next: preparing a report's statements (a trigger's among them) cost more than running them, and
/// on SQLite the connection's page cache stays good only while no other connection writes, which
/// none does. A group that fails as a whole lets the connection go; the next one opens another.
/// </para>
/// </summary>
internal sealed class WriteQueue
{
    public const int MaxGroup = 512;

    private readonly Func<CancellationToken, ValueTask<DbConnection>> open;
    private readonly string? groupLockSql;
    private readonly Func<DbConnection, bool> stillWritable;
    private readonly Channel<PendingWrite> writes = Channel.CreateUnbounded<PendingWrite>(new UnboundedChannelOptions { SingleReader = true });
    private readonly Dictionary<string, (DbCommand Command, DbParameter[] Parameters)> statements = new(StringComparer.Ordinal);
    private readonly Task writer;
    private DbConnection? connection;

    /// <param name="groupLockSql">Run first in every group, where several servers write to one database (see <see cref="SqlGameStore.GroupLockSql"/>).</param>
    /// <param name="stillWritable">Asked of the kept connection before each group (see <see cref="SqlGameStore.StillWritable"/>).</param>
    public WriteQueue(Func<CancellationToken, ValueTask<DbConnection>> open, string? groupLockSql, Func<DbConnection, bool> stillWritable)
    {
        this.open = open;
        this.groupLockSql = groupLockSql;
        this.stillWritable = stillWritable;
        writer = Task.Run(WriteLoopAsync);
    }

    public Task<T> EnqueueAsync<T>(Func<DbConnection, DbTransaction, Task<T>> work)
    {
        var pending = new PendingWrite<T>(work);
        ObjectDisposedException.ThrowIf(!writes.Writer.TryWrite(pending), this);
        return pending.Result;
    }

    /// <summary>
    /// The writer's statement for this text, prepared once on its connection and given these values,
    /// which come in the same order every time for one text. Only for work running in this queue;
    /// the statement belongs to the queue, so it is not disposed.
    /// </summary>
    public DbCommand Prepared(DbTransaction transaction, string sql, params (string Name, object Value)[] parameters)
    {
        if (connection is null || transaction.Connection != connection) throw new InvalidOperationException("a prepared statement outside the writer's own transaction");
        if (statements.TryGetValue(sql, out var prepared))
        {
            for (int i = 0; i < parameters.Length; i++) prepared.Parameters[i].Value = parameters[i].Value;
        }
        else
        {
            var command = connection.CreateCommand();
            command.CommandText = sql;
            var bound = new DbParameter[parameters.Length];
            for (int i = 0; i < parameters.Length; i++)
            {
                bound[i] = command.CreateParameter();
                bound[i].ParameterName = "@" + parameters[i].Name;
                bound[i].Value = parameters[i].Value;
                command.Parameters.Add(bound[i]);
            }
            command.Transaction = transaction;
            command.Prepare();
            prepared = (command, bound);
            statements.Add(sql, prepared);
        }
        prepared.Command.Transaction = transaction;
        return prepared.Command;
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
                if (connection is not null && !stillWritable(connection)) await LetGoAsync();
                connection ??= await open(CancellationToken.None);
                if (!await TryCommitAsync(group, oneByOne: false)) await TryCommitAsync(group, oneByOne: true);
            }
            catch (Exception e)
            {
                foreach (var write in group) write.Fail(e);
                await LetGoAsync();
            }
            group.Clear();
        }
        await LetGoAsync();
    }

    /// <summary>
    /// Runs the group in one transaction and commits it. Straight through, a failing write rolls
    /// the whole group back and answers false, and nothing is told to anyone yet; one by one, each
    /// write has a savepoint, and one that fails is told so while the others commit.
    /// </summary>
    private async Task<bool> TryCommitAsync(List<PendingWrite> group, bool oneByOne)
    {
        await using var transaction = await connection!.BeginTransactionAsync();
        if (groupLockSql is not null) await Prepared(transaction, groupLockSql).ExecuteNonQueryAsync();
        foreach (var write in group)
        {
            if (!oneByOne)
            {
                try
                {
                    await write.RunAsync(connection, transaction);
                }
                catch (DbException)
                {
                    await transaction.RollbackAsync();
                    return false;
                }
                continue;
            }
            await Prepared(transaction, "SAVEPOINT one_write").ExecuteNonQueryAsync();
            try
            {
                await write.RunAsync(connection, transaction);
                await Prepared(transaction, "RELEASE SAVEPOINT one_write").ExecuteNonQueryAsync();
            }
            catch (DbException e)
            {
                await Prepared(transaction, "ROLLBACK TO SAVEPOINT one_write").ExecuteNonQueryAsync();
                write.Fail(e);
            }
        }
        await transaction.CommitAsync();
        foreach (var write in group) write.Succeed();
        return true;
    }

    private async ValueTask LetGoAsync()
    {
        foreach (var (command, _) in statements.Values) await command.DisposeAsync();
        statements.Clear();
        if (connection is not null) await connection.DisposeAsync();
        connection = null;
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

        // A write that failed alone in the savepoint round keeps its failure.
        public override void Succeed() => done.TrySetResult(value!);

        public override void Fail(Exception error) => done.TrySetException(error);
    }
}
