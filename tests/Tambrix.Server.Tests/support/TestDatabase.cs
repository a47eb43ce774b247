/*
 * Creates an isolated database per instance and removes it on disposal, so storage tests can run
 * the same steps on either engine without seeing each other's tables. The constructor prepares a
 * folder or a schema and derives the connection string that stores and the helpers here share. The
 * helpers open a short connection of their own for each call, next to any store in use.
 */
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Tambrix.GameServer.Tests.Support;

/// <summary>
/// A fresh, empty database on either engine: a temporary SQLite file, or a schema of its own in
/// the PostgreSQL cluster named by <see cref="PostgresVariable"/> (which .ci/run starts).
/// </summary>
public sealed class TestDatabase : IDisposable
{
    public const string PostgresVariable = "TAMBRIX_TEST_POSTGRES";
    public const string Sqlite = "sqlite";
    public const string Postgres = "postgres";

    /// <summary>
    /// Exactly one of these two is set after construction, and it tells Dispose what to remove.
    /// </summary>
    private readonly string? folder;
    private readonly string? schema;

    private TestDatabase(string engine)
    {
        Engine = engine;
        if (engine == Sqlite)
        {
            folder = Path.Combine(Path.GetTempPath(), "tambrix-server-test-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(folder);
            ConnectionString = $"Data Source={Path.Combine(folder, "server.db")}";
            return;
        }
        // Any engine name other than "sqlite" ends up here. A missing cluster throws before a
        // schema exists, so nothing is left behind.
        string admin = PostgresConnectionString ?? throw new InvalidOperationException($"{PostgresVariable} is not set");
        // The name goes into SQL unquoted and so must not begin with a digit, as a GUID may; hence
        // the letter in front. Lower-case hex also survives PostgreSQL's folding of unquoted
        // names.
        schema = "t_" + Guid.NewGuid().ToString("N");
        Admin($"CREATE SCHEMA {schema}");
        // The search path makes unqualified table names resolve inside this schema, so the same
        // SQL works on both engines.
        ConnectionString = new NpgsqlConnectionStringBuilder(admin) { SearchPath = schema }.ConnectionString;
    }

    /// <summary>
    /// A variable that is set but empty counts as not set.
    /// </summary>
    public static string? PostgresConnectionString => Environment.GetEnvironmentVariable(PostgresVariable) is { Length: > 0 } value ? value : null;

    /// <summary>The engines to run a storage test on: SQLite always, PostgreSQL when a cluster is there.</summary>
    public static TheoryData<string> Engines
    {
        get
        {
            var engines = new TheoryData<string> { Sqlite };
            if (PostgresConnectionString is not null) engines.Add(Postgres);
            return engines;
        }
    }

    public string Engine { get; }

    public string ConnectionString { get; }

    public static TestDatabase Create(string engine) => new(engine);

    /// <summary>One number from the database, for checks the store itself has no query for.</summary>
    public long Count(string table)
    {
        // The table name is pasted into the SQL, since a parameter cannot name a table; pass only
        // fixed names.
        if (Engine == Sqlite)
        {
            using var connection = new SqliteConnection(ConnectionString);
            connection.Open();
            using var command = connection.CreateCommand();
            command.CommandText = $"SELECT COUNT(*) FROM {table}";
            return Convert.ToInt64(command.ExecuteScalar());
        }
        using var pg = new NpgsqlConnection(ConnectionString);
        pg.Open();
        using var count = pg.CreateCommand();
        count.CommandText = $"SELECT COUNT(*) FROM {table}";
        return Convert.ToInt64(count.ExecuteScalar());
    }

    /// <summary>
    /// Takes several statements separated by semicolons in one call and discards any result.
    /// </summary>
    public void Execute(string sql)
    {
        if (Engine == Sqlite)
        {
            using var connection = new SqliteConnection(ConnectionString);
            connection.Open();
            using var command = connection.CreateCommand();
            command.CommandText = sql;
            command.ExecuteNonQuery();
            return;
        }
        using var pg = new NpgsqlConnection(ConnectionString);
        pg.Open();
        using var run = pg.CreateCommand();
        run.CommandText = sql;
        run.ExecuteNonQuery();
    }

    public void Dispose()
    {
        if (folder is not null)
        {
            // Pooled connections keep the file open after they are closed, which can block the
            // deletion. If it fails even so, the folder stays and the test is not failed for it.
            SqliteConnection.ClearAllPools();
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
        if (schema is not null)
        {
            NpgsqlConnection.ClearAllPools();
            // CASCADE is needed because the schema still holds the tables the test made.
            Admin($"DROP SCHEMA {schema} CASCADE");
        }
    }

    /// <summary>
    /// Connects with the cluster's own connection string, not the instance's, so it works before
    /// the schema exists and while it is being dropped.
    /// </summary>
    private static void Admin(string sql)
    {
        using var connection = new NpgsqlConnection(PostgresConnectionString);
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
