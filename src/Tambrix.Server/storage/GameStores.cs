/*
 * Parses the connection string only to see which keys it holds, then hands the unchanged text to
 * the matching engine's store; only the SQLite store receives the log.
 */
using System.Data.Common;
using Microsoft.Extensions.Logging;

namespace Tambrix.GameServer.Storage;

/// <summary>Picks the engine from the connection string: a host means PostgreSQL, a data source or file means SQLite.</summary>
public static class GameStores
{
    public const string DefaultConnectionString = "Data Source=tambrix-server.db";

    public static IGameStore Open(string connectionString, ILogger? log = null)
    {
        DbConnectionStringBuilder builder;
        try
        {
            builder = new DbConnectionStringBuilder { ConnectionString = connectionString };
        }
        catch (ArgumentException)
        {
            // The parser's exception is not attached, so callers see just this fixed text.
            throw new ArgumentException("the database connection string is malformed");
        }
        // Checked first, so a string with both Host and Data Source opens PostgreSQL; the builder
        // ignores the case of keys.
        if (builder.ContainsKey("Host") || builder.ContainsKey("Server")) return new PostgresGameStore(connectionString);
        if (builder.ContainsKey("Data Source") || builder.ContainsKey("DataSource") || builder.ContainsKey("Filename"))
            return new SqliteGameStore(connectionString, log);
        throw new ArgumentException("the database connection string names neither a Host (PostgreSQL) nor a Data Source (SQLite)");
    }
}
