using System.Data.Common;
using System.Runtime.InteropServices;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;
using Tambrix.GameServer.Hosting;

namespace Tambrix.GameServer.Storage;

/// <summary>
/// One SQLite file in write-ahead-log mode: readers never wait for the writer. SQLite takes one
/// writer at a time, which the store's write queue is anyway.
/// The file can be deleted under a running store (the game's whole data folder, say): open
/// connections would go on writing to a file no one can see, and lose it all at the close. So
/// the store keeps one connection open on the file for as long as it runs, every connection it
/// hands out is checked to still be on the file at the path, and a file gone is made again from
/// that connection before the next write, or at the close.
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

    // SQLite's extended result code for a file that cannot be opened, and its file-control query
    // "has the file at this connection's path been deleted, renamed or replaced since it was opened".
    private const int CantOpen = 14;
    private const int HasMovedControl = 20;

    /// <summary>How often the log is copied back into the database, away from the writer.</summary>
    private static readonly TimeSpan CheckpointEvery = TimeSpan.FromMilliseconds(200);

    // A bound on connections found on a file that is no longer at the path; each one is let go,
    // so only connections that were in use when the file was made again can come back.
    private const int Attempts = 16;

    private readonly string connectionString;
    private readonly CancellationTokenSource stopping = new();
    private readonly Task checkpoints;
    private readonly string? file;
    private readonly ILogger log;
    private SqliteConnection? held;
    private bool failureSaid;

    public SqliteGameStore(string connectionString, ILogger? log = null)
    {
        this.log = log ?? NullLogger.Instance;
        var builder = new SqliteConnectionStringBuilder(connectionString);
        if (builder.DataSource is { Length: > 0 } source && source != ":memory:" && builder.Mode != SqliteOpenMode.Memory && Path.GetDirectoryName(Path.GetFullPath(source)) is { } folder)
        {
            file = Path.GetFullPath(source);
            Directory.CreateDirectory(folder);
            DatabaseFiles.PrepareOwnerOnly(file);
            // The file exists now; a connection must never make a new, empty one where it went missing.
            if (builder.Mode == SqliteOpenMode.ReadWriteCreate) builder.Mode = SqliteOpenMode.ReadWrite;
        }
        this.connectionString = builder.ToString();
        held = OpenHeld();
        StartWriting();
        checkpoints = Task.Run(CheckpointLoopAsync);
    }

    protected override IReadOnlyList<string> SchemaSteps => Steps;

    protected override int SkeletonVersion => 3;

    protected override ValueTask<DbConnection> OpenAsync(CancellationToken cancel) => OpenOnFileAsync(writer: false, cancel);

    /// <summary>
    /// The writer's connection gets a page cache that holds the accounts of a large server (64 MiB
    /// at most): it is the only connection that writes, so what it has cached stays good. It copies
    /// the log back into the database itself only when the log has grown past 80 MiB, which the
    /// checkpoints beside it keep from happening: a commit that also checkpoints waits for two
    /// flushes to disk, and every write of its group with it.
    /// </summary>
    protected override async ValueTask<DbConnection> OpenForWritingAsync(CancellationToken cancel)
    {
        var connection = await OpenOnFileAsync(writer: true, cancel);
        using var setup = connection.CreateCommand();
        setup.CommandText = "PRAGMA cache_size = -65536; PRAGMA wal_autocheckpoint = 20000";
        setup.ExecuteNonQuery();
        return connection;
    }

    /// <summary>The writer keeps its connection between groups: one left on a deleted file is let go.</summary>
    protected override bool StillWritable(DbConnection connection) => !HasMoved((SqliteConnection)connection);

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
            catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
            {
                // A file being made again after a deletion can fail too; the next round tries again.
            }
        }
    }

    public override void Dispose()
    {
        stopping.Cancel();
        checkpoints.Wait(TimeSpan.FromSeconds(10));
        stopping.Dispose();
        StopWriting();
        try
        {
            // A file deleted since the last write still has all it held: the last chance to keep it.
            FollowFile();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or SqliteException)
        {
        }
        held?.Dispose();
        held = null;
        SqliteConnection.ClearAllPools();
    }

    private async ValueTask<DbConnection> OpenOnFileAsync(bool writer, CancellationToken cancel)
    {
        for (int attempt = 1; ; attempt++)
        {
            var connection = new SqliteConnection(connectionString);
            bool opened = false;
            try
            {
                await connection.OpenAsync(cancel);
                opened = true;
            }
            catch (SqliteException e) when (file is not null && e.SqliteErrorCode == CantOpen && attempt < Attempts)
            {
                // The file is missing: made again below.
            }
            if (opened && !HasMoved(connection))
            {
                // Per connection: in WAL mode NORMAL loses no committed data on a crash of the program,
                // only possibly the last commits on a power cut.
                using var setup = connection.CreateCommand();
                setup.CommandText = "PRAGMA synchronous = NORMAL; PRAGMA busy_timeout = 5000; PRAGMA foreign_keys = ON";
                setup.ExecuteNonQuery();
                return connection;
            }
            await connection.DisposeAsync();
            // Disposed first, so it is idle in the pool, which clearing then closes.
            if (opened) SqliteConnection.ClearPool(connection);
            if (attempt == Attempts) throw new IOException($"the database file {file} keeps moving");
            // Only the writer may copy the file: a write in progress would otherwise miss the copy.
            if (writer) FollowFile();
            else await WriteAsync((_, _) => Task.FromResult(true), CancellationToken.None);
        }
    }

    /// <summary>
    /// When the file at the path is no longer the one the store holds, makes it again (folder and
    /// file private) with all the held connection sees — every committed write — or, when another
    /// database has been put there, takes that one. Called by the writer, or once writing has stopped.
    /// </summary>
    private void FollowFile()
    {
        if (held is null || file is null || !HasMoved(held)) return;
        string folder = Path.GetDirectoryName(file)!;
        try
        {
            if (!Directory.Exists(folder))
            {
                if (OperatingSystem.IsWindows()) Directory.CreateDirectory(folder);
                else Directory.CreateDirectory(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            }
            bool empty = !File.Exists(file) || new FileInfo(file).Length == 0;
            DatabaseFiles.PrepareOwnerOnly(file);
            var next = OpenHeld(copyFrom: empty ? held : null);
            held.Dispose();
            held = next;
            using (var stale = new SqliteConnection(connectionString)) SqliteConnection.ClearPool(stale);
            if (empty) ServerLog.DatabaseMadeAgain(log, file);
            else ServerLog.DatabaseReplaced(log, file);
            failureSaid = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or SqliteException)
        {
            // Tried again at every use (the checkpoints' among them), said once.
            if (!failureSaid) ServerLog.DatabaseNotMadeAgain(log, file, e);
            failureSaid = true;
            throw;
        }
    }

    /// <summary>
    /// The connection kept open on the file, outside the pool. The read after the switch to WAL
    /// opens the write-ahead log, which the connection then keeps open: that is what lets it read
    /// every commit once the file is deleted (a log first opened after that is nowhere to be found).
    /// </summary>
    private SqliteConnection OpenHeld(SqliteConnection? copyFrom = null)
    {
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder(connectionString) { Pooling = false }.ToString());
        try
        {
            connection.Open();
            copyFrom?.BackupDatabase(connection);
            using var wal = connection.CreateCommand();
            wal.CommandText = "PRAGMA journal_mode = WAL; SELECT COUNT(*) FROM sqlite_master";
            wal.ExecuteNonQuery();
            return connection;
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    private bool HasMoved(SqliteConnection connection)
    {
        if (file is null) return false;
        int moved = 0;
        // Windows cannot delete an open file and answers "not known" (non-zero), which is "not moved".
        return sqlite3_file_control(connection.Handle!.DangerousGetHandle(), "main", HasMovedControl, ref moved) == 0 && moved != 0;
    }

    [DllImport("e_sqlite3")]
    private static extern int sqlite3_file_control(nint db, [MarshalAs(UnmanagedType.LPUTF8Str)] string name, int op, ref int value);
}
