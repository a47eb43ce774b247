using System.Data.Common;
using System.Threading.Channels;

namespace Tambrix.GameServer.Storage;

/// <summary>
/// Writes wait here for a single writer that commits whatever has gathered in one transaction,
/// each write under a savepoint of its own: one failing write fails alone, and every write is
/// committed before its caller hears of it. Nothing waits on purpose for company: a write waits at
/// most for the commit in progress and then its own, and a group holds at most <see cref="MaxGroup"/>.
/// <para>
/// The writer keeps its connection and the statements it has prepared on it from one group to the
/// next: preparing a report's statements (a trigger's among them) cost more than running them, and
/// on SQLite the connection's page cache stays good only while no other connection writes, which
/// none does. A group that fails as a whole lets the connection go; the next one opens another.
/// </para>
/// </summary>
internal sealed class WriteQueue
{
    public const int MaxGroup = 128;

    private readonly Func<CancellationToken, ValueTask<DbConnection>> open;
    private readonly string? groupLockSql;
    private readonly Func<DbConnection, bool> stillWritable;
    private readonly Channel<PendingWrite> writes = Channel.CreateUnbounded<PendingWrite>(new UnboundedChannelOptions { SingleReader = true });
    private readonly Dictionary<string, DbCommand> statements = new(StringComparer.Ordinal);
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
    /// The writer's statement for this text, prepared once on its connection and given these values.
    /// Only for work running in this queue; the statement belongs to the queue, so it is not disposed.
    /// </summary>
    public DbCommand Prepared(DbTransaction transaction, string sql, params (string Name, object Value)[] parameters)
    {
        if (connection is null || transaction.Connection != connection) throw new InvalidOperationException("a prepared statement outside the writer's own transaction");
        if (statements.TryGetValue(sql, out var command))
        {
            foreach (var (name, value) in parameters) command.Parameters["@" + name].Value = value;
        }
        else
        {
            command = connection.CreateCommand();
            command.CommandText = sql;
            foreach (var (name, value) in parameters)
            {
                var parameter = command.CreateParameter();
                parameter.ParameterName = "@" + name;
                parameter.Value = value;
                command.Parameters.Add(parameter);
            }
            command.Transaction = transaction;
            command.Prepare();
            statements.Add(sql, command);
        }
        command.Transaction = transaction;
        return command;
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
                await using var transaction = await connection.BeginTransactionAsync();
                if (groupLockSql is not null) await Prepared(transaction, groupLockSql).ExecuteNonQueryAsync();
                foreach (var write in group)
                {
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

    private async ValueTask LetGoAsync()
    {
        foreach (var command in statements.Values) await command.DisposeAsync();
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

        public override void Succeed() => done.TrySetResult(value!);

        public override void Fail(Exception error) => done.TrySetException(error);
    }
}
