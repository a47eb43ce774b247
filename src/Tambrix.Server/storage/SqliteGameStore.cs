using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace Tambrix.GameServer.Storage;

/// <summary>
/// One SQLite file in write-ahead-log mode: readers never wait for the writer. SQLite takes one
/// writer at a time, which the store's write queue is anyway.
/// </summary>
public sealed class SqliteGameStore : SqlGameStore
{
    private static readonly string[] Steps =
    [
        """
        CREATE TABLE accounts (
            id INTEGER PRIMARY KEY,
            name TEXT NOT NULL UNIQUE,
            pw_iterations INTEGER NOT NULL,
            pw_salt BLOB NOT NULL,
            pw_hash BLOB NOT NULL,
            best INTEGER NOT NULL,
            best_at INTEGER NOT NULL,
            drops INTEGER NOT NULL,
            created_at INTEGER NOT NULL
        );
        CREATE INDEX accounts_ranking ON accounts (best DESC, best_at, id);
        CREATE TABLE run_reports (
            id INTEGER PRIMARY KEY,
            account_id INTEGER NOT NULL REFERENCES accounts (id),
            death TEXT NOT NULL,
            score INTEGER NOT NULL,
            drops INTEGER NOT NULL,
            best INTEGER NOT NULL,
            time_played INTEGER NOT NULL,
            reported_at INTEGER NOT NULL
        );
        CREATE TABLE anonymous_records (
            id INTEGER PRIMARY KEY,
            device TEXT NOT NULL,
            death TEXT NOT NULL,
            score INTEGER NOT NULL,
            drops INTEGER NOT NULL,
            record INTEGER NOT NULL,
            time_played INTEGER NOT NULL,
            reported_at INTEGER NOT NULL
        );
        CREATE TABLE settings (
            account_id INTEGER PRIMARY KEY REFERENCES accounts (id),
            dark_theme TEXT NOT NULL,
            music_volume TEXT NOT NULL,
            effect_volume TEXT NOT NULL,
            effect_state TEXT NOT NULL,
            music_state TEXT NOT NULL,
            updated_at INTEGER NOT NULL
        );
        """,
        // The counts behind a place outside the top 100 and the weekly ranking, kept by the database itself.
        """
        CREATE TABLE best_counts (best INTEGER PRIMARY KEY, accounts INTEGER NOT NULL);
        INSERT INTO best_counts (best, accounts) SELECT best, COUNT(*) FROM accounts GROUP BY best;
        CREATE TRIGGER accounts_counted AFTER INSERT ON accounts BEGIN
            INSERT INTO best_counts (best, accounts) VALUES (NEW.best, 1) ON CONFLICT (best) DO UPDATE SET accounts = accounts + 1;
        END;
        CREATE TRIGGER accounts_recounted AFTER UPDATE OF best ON accounts WHEN NEW.best <> OLD.best BEGIN
            UPDATE best_counts SET accounts = accounts - 1 WHERE best = OLD.best;
            INSERT INTO best_counts (best, accounts) VALUES (NEW.best, 1) ON CONFLICT (best) DO UPDATE SET accounts = accounts + 1;
        END;
        CREATE TABLE weekly_best (
            week INTEGER NOT NULL,
            account_id INTEGER NOT NULL REFERENCES accounts (id),
            best INTEGER NOT NULL,
            best_at INTEGER NOT NULL,
            PRIMARY KEY (week, account_id)
        );
        CREATE INDEX weekly_ranking ON weekly_best (week, best DESC, best_at, account_id);
        CREATE TABLE weekly_counts (week INTEGER NOT NULL, best INTEGER NOT NULL, accounts INTEGER NOT NULL, PRIMARY KEY (week, best));
        CREATE TRIGGER run_reports_weekly AFTER INSERT ON run_reports
        WHEN NOT EXISTS (SELECT 1 FROM weekly_best WHERE week = (NEW.reported_at / 86400000000 + 3) / 7 AND account_id = NEW.account_id AND best >= NEW.score)
        BEGIN
            UPDATE weekly_counts SET accounts = accounts - 1
            WHERE week = (NEW.reported_at / 86400000000 + 3) / 7
              AND best = (SELECT best FROM weekly_best WHERE week = (NEW.reported_at / 86400000000 + 3) / 7 AND account_id = NEW.account_id);
            INSERT INTO weekly_counts (week, best, accounts) VALUES ((NEW.reported_at / 86400000000 + 3) / 7, NEW.score, 1)
            ON CONFLICT (week, best) DO UPDATE SET accounts = accounts + 1;
            INSERT INTO weekly_best (week, account_id, best, best_at) VALUES ((NEW.reported_at / 86400000000 + 3) / 7, NEW.account_id, NEW.score, NEW.reported_at)
            ON CONFLICT (week, account_id) DO UPDATE SET best = excluded.best, best_at = excluded.best_at;
        END;
        """,
        """
        ALTER TABLE accounts ADD COLUMN skeleton TEXT;
        CREATE UNIQUE INDEX accounts_skeleton ON accounts (skeleton);
        """,
        // Bests the server has seen played back, all-time and by week (verified rankings); safe to run again.
        """
        CREATE TABLE IF NOT EXISTS verified_bests (
            account_id INTEGER PRIMARY KEY REFERENCES accounts (id),
            best INTEGER NOT NULL,
            best_at INTEGER NOT NULL
        );
        CREATE INDEX IF NOT EXISTS verified_ranking ON verified_bests (best DESC, best_at, account_id);
        CREATE TABLE IF NOT EXISTS verified_weekly (
            week INTEGER NOT NULL,
            account_id INTEGER NOT NULL REFERENCES accounts (id),
            best INTEGER NOT NULL,
            best_at INTEGER NOT NULL,
            PRIMARY KEY (week, account_id)
        );
        CREATE INDEX IF NOT EXISTS verified_weekly_ranking ON verified_weekly (week, best DESC, best_at, account_id);
        """,
    ];

    /// <summary>How often the log is copied back into the database, away from the writer.</summary>
    private static readonly TimeSpan CheckpointEvery = TimeSpan.FromMilliseconds(200);

    private readonly string connectionString;
    private readonly CancellationTokenSource stopping = new();
    private readonly Task checkpoints;

    public SqliteGameStore(string connectionString)
    {
        var builder = new SqliteConnectionStringBuilder(connectionString);
        if (builder.DataSource is { Length: > 0 } file && file != ":memory:" && builder.Mode != SqliteOpenMode.Memory && Path.GetDirectoryName(Path.GetFullPath(file)) is { } folder)
        {
            Directory.CreateDirectory(folder);
            DatabaseFiles.PrepareOwnerOnly(Path.GetFullPath(file));
        }
        this.connectionString = builder.ToString();
        using var connection = new SqliteConnection(this.connectionString);
        connection.Open();
        using var wal = connection.CreateCommand();
        wal.CommandText = "PRAGMA journal_mode = WAL";
        wal.ExecuteNonQuery();
        StartWriting();
        checkpoints = Task.Run(CheckpointLoopAsync);
    }

    protected override IReadOnlyList<string> SchemaSteps => Steps;

    protected override int SkeletonVersion => 3;

    protected override async ValueTask<DbConnection> OpenAsync(CancellationToken cancel)
    {
        var connection = new SqliteConnection(connectionString);
        await connection.OpenAsync(cancel);
        // Per connection: in WAL mode NORMAL loses no committed data on a crash of the program,
        // only possibly the last commits on a power cut.
        using var setup = connection.CreateCommand();
        setup.CommandText = "PRAGMA synchronous = NORMAL; PRAGMA busy_timeout = 5000; PRAGMA foreign_keys = ON";
        setup.ExecuteNonQuery();
        return connection;
    }

    /// <summary>
    /// The writer's connection gets a page cache that holds the accounts of a large server (64 MiB
    /// at most): it is the only connection that writes, so what it has cached stays good. It copies
    /// the log back into the database itself only when the log has grown past 80 MiB, which the
    /// checkpoints beside it keep from happening: a commit that also checkpoints waits for two
    /// flushes to disk, and every write of its group with it.
    /// </summary>
    protected override async ValueTask<DbConnection> OpenForWritingAsync(CancellationToken cancel)
    {
        var connection = await OpenAsync(cancel);
        using var setup = connection.CreateCommand();
        setup.CommandText = "PRAGMA cache_size = -65536; PRAGMA wal_autocheckpoint = 20000";
        setup.ExecuteNonQuery();
        return connection;
    }

    /// <summary>
    /// Copies what the log holds back into the database on a connection of its own, beside the
    /// writer (a passive checkpoint waits for no one). A failed one is tried again the next time.
    /// </summary>
    private async Task CheckpointLoopAsync()
    {
        while (!stopping.IsCancellationRequested)
        {
            try
            {
                await Task.Delay(CheckpointEvery, stopping.Token);
                await using var connection = await OpenAsync(stopping.Token);
                using var checkpoint = connection.CreateCommand();
                checkpoint.CommandText = "PRAGMA wal_checkpoint(PASSIVE)";
                checkpoint.ExecuteNonQuery();
            }
            catch (OperationCanceledException)
            {
                return;
            }
            catch (SqliteException)
            {
            }
        }
    }

    public override void Dispose()
    {
        stopping.Cancel();
        checkpoints.Wait(TimeSpan.FromSeconds(10));
        stopping.Dispose();
        StopWriting();
        SqliteConnection.ClearAllPools();
    }
}
