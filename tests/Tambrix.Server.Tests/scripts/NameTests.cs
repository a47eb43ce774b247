using Tambrix.GameServer.Storage;
using Tambrix.GameServer.Tests.Support;

namespace Tambrix.GameServer.Tests.Scripts;

/// <summary>Names a player cannot tell apart are one name: composed before they are kept, and a look-alike of a taken name is taken.</summary>
public sealed class NameTests
{
    private const string Composed = "Jos\u00e9";
    private const string Decomposed = "Jose\u0301";
    private const string Cyrillic = "J\u043es\u00e9";

    [Theory]
    [MemberData(nameof(TestDatabase.Engines), MemberType = typeof(TestDatabase))]
    public async Task A_name_is_kept_composed_and_its_look_alikes_are_taken(string engine)
    {
        using var database = TestDatabase.Create(engine);
        using var factory = new ServerFactory(database.ConnectionString);
        using var http = factory.CreateClient();
        var game = new Game(http);
        Assert.Equal($"[[{Composed},0,0]]", await game.SignInAsync(Decomposed, "secret1"));
        Assert.Equal("username_taken", await game.SignInAsync(Composed, "secret1"));
        Assert.Equal($"[[{Composed},0,0]]", await game.LoginAsync(Composed, "secret1"));
        Assert.Equal($"[[{Composed},0,0]]", await game.LoginAsync(Decomposed, "secret1"));
        Assert.Equal("ok", await game.ReportAsync(Decomposed, "secret1", score: 3, drops: 2, best: 3));
        // Linux machines, CI among them, have the library; elsewhere only exact names are kept apart.
        if (OperatingSystem.IsLinux()) Assert.True(UnicodeNames.HasIcu);
        if (UnicodeNames.HasIcu)
        {
            Assert.Equal("username_taken", await game.SignInAsync(Cyrillic, "secret1"));
            Assert.Equal("[[pau1,0,0]]", await game.SignInAsync("pau1", "secret1"));
            Assert.Equal("username_taken", await game.SignInAsync("paul", "secret1"));
        }
        // Case is not a look-alike: the ranking shows it plainly.
        Assert.Equal("[[jos\u00e9,0,0]]", await game.SignInAsync("jos\u00e9", "secret1"));
        Assert.Equal(UnicodeNames.HasIcu ? 3 : 2, database.Count("accounts"));
    }

    [Theory]
    [MemberData(nameof(TestDatabase.Engines), MemberType = typeof(TestDatabase))]
    public async Task Accounts_made_before_keep_their_names_even_when_they_look_alike_and_bar_new_look_alikes(string engine)
    {
        using var database = TestDatabase.Create(engine);
        using (var store = GameStores.Open(database.ConnectionString))
        {
            await store.InitializeAsync();
        }
        // Back to the schema before skeletons, with two look-alike accounts of that time.
        long version = database.Count("schema_version");
        database.Execute("DROP INDEX accounts_skeleton");
        database.Execute("ALTER TABLE accounts DROP COLUMN skeleton");
        // The skeleton step, and the verified bests' after it (which may run again).
        database.Execute($"DELETE FROM schema_version WHERE version >= {version - 1}");
        database.Execute(
            $"""
            INSERT INTO accounts (name, pw_iterations, pw_salt, pw_hash, best, best_at, drops, created_at)
            VALUES ('{Composed}', 1, X'00', X'00', 5, 1, 0, 1), ('{Decomposed}', 1, X'00', X'00', 4, 2, 0, 2)
            """.Replace("X'00'", engine == TestDatabase.Postgres ? "'\\x00'::bytea" : "X'00'", StringComparison.Ordinal));
        using var factory = new ServerFactory(database.ConnectionString);
        using var http = factory.CreateClient();
        var game = new Game(http);
        Assert.Equal($"[[{Composed},5,0][{Decomposed},4,0]]", await game.LeaderboardAsync());
        Assert.Equal("username_taken", await game.SignInAsync(Decomposed + "\u200b", "secret1"));
        if (UnicodeNames.HasIcu) Assert.Equal("username_taken", await game.SignInAsync(Cyrillic, "secret1"));
        Assert.Equal(2, database.Count("accounts"));
    }
}
