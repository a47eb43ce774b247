using System.Data.Common;

namespace Tambrix.GameServer.Storage;

/// <summary>
/// The queries both engines share; an engine supplies its connections, its schema steps and how
/// a write reaches the database. Every value goes in as a parameter.
/// </summary>
public abstract partial class SqlGameStore : IGameStore
{
    /// <summary>Schema steps in order: the database records how many it has applied.</summary>
    protected abstract IReadOnlyList<string> SchemaSteps { get; }

    protected abstract ValueTask<DbConnection> OpenAsync(CancellationToken cancel);

    /// <summary>
    /// The write queue's connection, which it keeps from one group to the next. Opened by the
    /// queue's single writer, so no write of this store is in progress meanwhile.
    /// </summary>
    protected virtual ValueTask<DbConnection> OpenForWritingAsync(CancellationToken cancel) => OpenAsync(cancel);

    /// <summary>Asked before each group: false lets the writer's kept connection go, and the group opens another.</summary>
    protected virtual bool StillWritable(DbConnection connection) => true;

    /// <summary>The schema version that brought the skeleton column, after which the accounts made before it get theirs.</summary>
    protected abstract int SkeletonVersion { get; }

    /// <summary>Run inside the schema transaction first, so two servers starting together do not both upgrade.</summary>
    protected virtual string? SchemaLockSql => null;

    /// <summary>
    /// Run at the start of every group of writes when several servers may write to one database.
    /// A group takes the locks of its writes' rows (accounts, the counts behind places, the ranking's
    /// version) in the order its writes came in, so two servers' groups over the same players would
    /// each wait for the other's rows until the database broke the deadlock by failing a write.
    /// </summary>
    protected virtual string? GroupLockSql => null;

    private WriteQueue? writes;

    /// <summary>Starts the write queue; an engine calls it once it can open connections.</summary>
    protected void StartWriting() => writes = new WriteQueue(OpenForWritingAsync, GroupLockSql, StillWritable);

    protected void StopWriting() => writes?.Complete();

    /// <summary>
    /// Every write goes through the queue, so writes that arrive together share one commit: one
    /// flush to disk for a group rather than one each.
    /// </summary>
    protected Task<T> WriteAsync<T>(Func<DbConnection, DbTransaction, Task<T>> work, CancellationToken cancel)
    {
        // Once queued, a write goes in whether or not its caller is still there.
        cancel.ThrowIfCancellationRequested();
        return (writes ?? throw new InvalidOperationException("the store takes no writes before it starts writing")).EnqueueAsync(work);
    }

    /// <summary>A statement of the writer's, prepared once: for the writes that every player makes again and again.</summary>
    protected DbCommand Prepared(DbTransaction transaction, string sql, params (string Name, object Value)[] parameters) =>
        (writes ?? throw new InvalidOperationException("the store takes no writes before it starts writing")).Prepared(transaction, sql, parameters);

    public abstract void Dispose();

    public async Task InitializeAsync(CancellationToken cancel = default)
    {
        await using var connection = await OpenAsync(cancel);
        await using var transaction = await connection.BeginTransactionAsync(cancel);
        if (SchemaLockSql is { } lockSql) await ExecuteAsync(connection, transaction, lockSql, cancel);
        await ExecuteAsync(connection, transaction, "CREATE TABLE IF NOT EXISTS schema_version (version INTEGER NOT NULL)", cancel);
        await using (var read = Command(connection, transaction, "SELECT MAX(version) FROM schema_version"))
        {
            object? found = await read.ExecuteScalarAsync(cancel);
            int current = found is null or DBNull ? 0 : Convert.ToInt32(found);
            if (current > SchemaSteps.Count)
                throw new InvalidOperationException($"the database has schema version {current}, newer than this server's {SchemaSteps.Count}");
            for (int step = current; step < SchemaSteps.Count; step++)
            {
                await ExecuteAsync(connection, transaction, SchemaSteps[step], cancel);
                await using var mark = Command(connection, transaction, "INSERT INTO schema_version (version) VALUES (@version)", ("version", step + 1));
                await mark.ExecuteNonQueryAsync(cancel);
                if (step + 1 == SkeletonVersion) await FillSkeletonsAsync(connection, transaction, cancel);
            }
        }
        await transaction.CommitAsync(cancel);
    }

    public async Task PingAsync(CancellationToken cancel = default)
    {
        await using var connection = await OpenAsync(cancel);
        await ExecuteAsync(connection, null, "SELECT 1", cancel);
    }

    /// <summary>
    /// Accounts made before skeletons were kept get theirs, oldest first. Of existing accounts that
    /// look alike only the oldest holds the skeleton; the others keep their names and leave theirs
    /// empty, which still bars a new look-alike of them all.
    /// </summary>
    private static async Task FillSkeletonsAsync(DbConnection connection, DbTransaction transaction, CancellationToken cancel)
    {
        var accounts = new List<(long Id, string Name)>();
        await using (var read = Command(connection, transaction, "SELECT id, name FROM accounts ORDER BY id"))
        await using (var reader = await read.ExecuteReaderAsync(cancel))
        {
            while (await reader.ReadAsync(cancel)) accounts.Add((reader.GetInt64(0), reader.GetString(1)));
        }
        var taken = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (id, name) in accounts)
        {
            string skeleton = UnicodeNames.SkeletonOf(name);
            if (!taken.Add(skeleton)) continue;
            await using var update = Command(connection, transaction, "UPDATE accounts SET skeleton = @skeleton WHERE id = @id", ("skeleton", skeleton), ("id", id));
            await update.ExecuteNonQueryAsync(cancel);
        }
    }

    public async Task<StoredAccount?> FindAccountAsync(string name, CancellationToken cancel = default)
    {
        await using var connection = await OpenAsync(cancel);
        await using var command = Command(connection, null,
            "SELECT id, name, pw_iterations, pw_salt, pw_hash, best, drops FROM accounts WHERE name = @name", ("name", name));
        await using var reader = await command.ExecuteReaderAsync(cancel);
        if (!await reader.ReadAsync(cancel)) return null;
        var password = new PasswordHash(reader.GetInt32(2), (byte[])reader.GetValue(3), (byte[])reader.GetValue(4));
        return new StoredAccount(reader.GetInt64(0), reader.GetString(1), password, reader.GetInt32(5), reader.GetInt32(6));
    }

    public Task<long?> TryCreateAccountAsync(string name, PasswordHash password, long at, CancellationToken cancel = default) => WriteAsync(async (_, transaction) =>
    {
        var command = Prepared(transaction,
            """
            INSERT INTO accounts (name, skeleton, pw_iterations, pw_salt, pw_hash, best, best_at, drops, created_at)
            VALUES (@name, @skeleton, @iterations, @salt, @hash, 0, @at, 0, @at)
            ON CONFLICT DO NOTHING
            RETURNING id
            """,
            ("name", name), ("skeleton", UnicodeNames.SkeletonOf(name)), ("iterations", password.Iterations), ("salt", password.Salt), ("hash", password.Hash), ("at", at));
        object? id = await command.ExecuteScalarAsync();
        return id is null or DBNull ? (long?)null : Convert.ToInt64(id);
    }, cancel);

    public Task UpdatePasswordAsync(long accountId, PasswordHash password, CancellationToken cancel = default) => WriteAsync(async (_, transaction) =>
    {
        var command = Prepared(transaction,
            "UPDATE accounts SET pw_iterations = @iterations, pw_salt = @salt, pw_hash = @hash WHERE id = @id",
            ("iterations", password.Iterations), ("salt", password.Salt), ("hash", password.Hash), ("id", accountId));
        return await command.ExecuteNonQueryAsync();
    }, cancel);

    public Task RecordRunAsync(long accountId, RunReport report, long at, CancellationToken cancel = default) => WriteAsync(async (_, transaction) =>
    {
        // Every right-hand side sees the row as it was, so best_at moves only when best does.
        await Prepared(transaction,
            """
            UPDATE accounts SET
                best_at = CASE WHEN @best > best THEN @at ELSE best_at END,
                best = CASE WHEN @best > best THEN @best ELSE best END,
                drops = @drops
            WHERE id = @id
            """,
            ("best", report.Best), ("at", at), ("drops", report.Drops), ("id", accountId)).ExecuteNonQueryAsync();
        return await Prepared(transaction,
            """
            INSERT INTO run_reports (account_id, death, score, drops, best, time_played, reported_at)
            VALUES (@id, @death, @score, @drops, @best, @time, @at)
            """,
            ("id", accountId), ("death", report.Death), ("score", report.Score), ("drops", report.Drops),
            ("best", report.Best), ("time", report.TimePlayed), ("at", at)).ExecuteNonQueryAsync();
    }, cancel);

    public async Task<IReadOnlyList<RankedAccount>> TopAsync(int count, CancellationToken cancel = default)
    {
        await using var connection = await OpenAsync(cancel);
        await using var command = Command(connection, null,
            "SELECT name, best, drops FROM accounts ORDER BY best DESC, best_at, id LIMIT @count", ("count", count));
        return await ReadRankingAsync(command, count, cancel);
    }

    public async Task<string[]?> GetSettingsAsync(long accountId, CancellationToken cancel = default)
    {
        await using var connection = await OpenAsync(cancel);
        await using var command = Command(connection, null,
            "SELECT dark_theme, music_volume, effect_volume, effect_state, music_state FROM settings WHERE account_id = @id", ("id", accountId));
        await using var reader = await command.ExecuteReaderAsync(cancel);
        if (!await reader.ReadAsync(cancel)) return null;
        var values = new string[5];
        for (int i = 0; i < values.Length; i++) values[i] = reader.GetString(i);
        return values;
    }

    public Task SaveSettingsAsync(long accountId, IReadOnlyList<string> values, long at, CancellationToken cancel = default)
    {
        if (values.Count != 5) throw new ArgumentException("five settings values expected", nameof(values));
        return WriteAsync(async (_, transaction) =>
        {
            var command = Prepared(transaction,
                """
                INSERT INTO settings (account_id, dark_theme, music_volume, effect_volume, effect_state, music_state, updated_at)
                VALUES (@id, @v0, @v1, @v2, @v3, @v4, @at)
                ON CONFLICT (account_id) DO UPDATE SET
                    dark_theme = excluded.dark_theme, music_volume = excluded.music_volume, effect_volume = excluded.effect_volume,
                    effect_state = excluded.effect_state, music_state = excluded.music_state, updated_at = excluded.updated_at
                """,
                ("id", accountId), ("v0", values[0]), ("v1", values[1]), ("v2", values[2]), ("v3", values[3]), ("v4", values[4]), ("at", at));
            return await command.ExecuteNonQueryAsync();
        }, cancel);
    }

    public Task AddAnonymousRecordAsync(AnonymousRecord record, long at, CancellationToken cancel = default) => WriteAsync(async (_, transaction) =>
    {
        var command = Prepared(transaction,
            """
            INSERT INTO anonymous_records (device, death, score, drops, record, time_played, reported_at)
            VALUES (@device, @death, @score, @drops, @record, @time, @at)
            """,
            ("device", record.Device), ("death", record.Death), ("score", record.Score), ("drops", record.Drops),
            ("record", record.Record), ("time", record.TimePlayed), ("at", at));
        return await command.ExecuteNonQueryAsync();
    }, cancel);

    public virtual Task<long?> RankingVersionAsync(CancellationToken cancel = default) => Task.FromResult<long?>(null);

    public virtual Task AnnounceRankingChangeAsync(CancellationToken cancel = default) => Task.CompletedTask;

    private static async Task ExecuteAsync(DbConnection connection, DbTransaction? transaction, string sql, CancellationToken cancel)
    {
        await using var command = Command(connection, transaction, sql);
        await command.ExecuteNonQueryAsync(cancel);
    }

    protected static DbCommand Command(DbConnection connection, DbTransaction? transaction, string sql, params (string Name, object Value)[] parameters)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        command.Transaction = transaction;
        foreach (var (name, value) in parameters)
        {
            var parameter = command.CreateParameter();
            parameter.ParameterName = "@" + name;
            parameter.Value = value;
            command.Parameters.Add(parameter);
        }
        return command;
    }
}
