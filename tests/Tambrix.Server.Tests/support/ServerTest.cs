/*
 * Gives each test class instance a database, a running server, an HTTP client and a game client,
 * built in that order because each needs the one before.
 */
namespace Tambrix.GameServer.Tests.Support;

/// <summary>A server of its own on a fresh SQLite file for each test.</summary>
public abstract class ServerTest : IDisposable
{
    protected ServerTest(int iterations = ServerFactory.TestIterations, Dictionary<string, string>? settings = null)
    {
        Database = TestDatabase.Create(TestDatabase.Sqlite);
        Factory = new ServerFactory(Database.ConnectionString, iterations, settings);
        Http = Factory.CreateClient();
        Game = new Game(Http);
    }

    protected TestDatabase Database { get; }

    protected ServerFactory Factory { get; }

    protected HttpClient Http { get; }

    protected Game Game { get; }

    public void Dispose()
    {
        // Reverse order: the server must let go of the database before its folder is deleted.
        Http.Dispose();
        Factory.Dispose();
        Database.Dispose();
        GC.SuppressFinalize(this);
    }
}
