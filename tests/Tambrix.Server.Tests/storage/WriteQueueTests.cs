/*
 * Checks that a write queue isolates a failing write from the others committed with it, using a
 * one-column table whose primary key makes a repeated insert fail. A gated write keeps the queue
 * busy while three inserts line up behind it; opening the gate lets them run, and the answers and
 * the row count show which of them took effect.
 */
using System.Data.Common;
using Microsoft.Data.Sqlite;
using Npgsql;
using Tambrix.GameServer.Storage;
using Tambrix.GameServer.Tests.Support;

namespace Tambrix.GameServer.Tests.Storage;

public sealed class WriteQueueTests
{
    [Theory]
    [MemberData(nameof(TestDatabase.Engines), MemberType = typeof(TestDatabase))]
    public async Task A_write_that_fails_inside_a_group_fails_alone_and_the_rest_of_the_group_commits(string engine)
    {
        using var database = TestDatabase.Create(engine);
        database.Execute("CREATE TABLE t (x INTEGER PRIMARY KEY)");
        var queue = new WriteQueue(async cancel =>
        {
            DbConnection connection = engine == TestDatabase.Sqlite ? new SqliteConnection(database.ConnectionString) : new NpgsqlConnection(database.ConnectionString);
            await connection.OpenAsync(cancel);
            return connection;
        }, null, _ => true);
        try
        {
            // The first write holds the writer, so the three behind it are one group whatever the timing.
            var gate = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            // The continuation must run asynchronously, or SetResult could carry on the queue's
            // work inside the test's own call.
            var holding = queue.EnqueueAsync(async (_, _) =>
            {
                await gate.Task;
                return 0;
            });
            var first = queue.EnqueueAsync((connection, transaction) => InsertAsync(connection, transaction, 1));
            // Repeats key 1, so this insert breaks the primary key whenever the one before it has
            // succeeded.
            var twice = queue.EnqueueAsync((connection, transaction) => InsertAsync(connection, transaction, 1));
            var last = queue.EnqueueAsync((connection, transaction) => InsertAsync(connection, transaction, 2));
            gate.SetResult();
            // The failing write is left out here because WhenAll would throw its exception. The
            // holder answers 0, each good insert its one affected row.
            int[] answers = await Task.WhenAll(holding, first, last);
            Assert.Equal([0, 1, 1], answers);
            // DbException is the base of both engines' exceptions, so one check serves both.
            await Assert.ThrowsAnyAsync<DbException>(() => twice);
            Assert.Equal(2, database.Count("t"));
        }
        finally
        {
            queue.Complete();
        }
    }

    private static async Task<int> InsertAsync(DbConnection connection, DbTransaction transaction, int x)
    {
        await using var command = connection.CreateCommand();
        // SQLite's provider refuses a command without the transaction that is pending on its
        // connection.
        command.Transaction = transaction;
        command.CommandText = $"INSERT INTO t (x) VALUES ({x})";
        return await command.ExecuteNonQueryAsync();
    }
}
