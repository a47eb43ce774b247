/*
 * Runs the storage contract against SQLite and, where a cluster is given, PostgreSQL: choice of
 * engine, schema versions, accounts, run reports, settings and simultaneous writes. Most tests get
 * a fresh database and an initialized store from OpenAsync, act through IGameStore, and count rows
 * directly in the database where the interface does not show them.
 */
using Tambrix.GameServer.Accounts;
using Tambrix.GameServer.Storage;
using Tambrix.GameServer.Tests.Support;

namespace Tambrix.GameServer.Tests.Storage;

/// <summary>The same behaviour from both engines.</summary>
public sealed class GameStoreTests
{
    /// <summary>
    /// Ten iterations keep hashing cheap. The one hash serves every account here, since the store
    /// only has to keep it and hand it back.
    /// </summary>
    private static readonly PasswordHash Password = new PasswordHasher(10).Hash("secret1");

    /// <summary>
    /// Hands both objects to the caller, who must dispose them. The tests nest the store inside the
    /// database, so the store closes first.
    /// </summary>
    private static async Task<(TestDatabase Database, IGameStore Store)> OpenAsync(string engine)
    {
        var database = TestDatabase.Create(engine);
        var store = GameStores.Open(database.ConnectionString);
        await store.InitializeAsync();
        return (database, store);
    }

    [Fact]
    public void Postgres_tests_run_where_a_cluster_is_given()
    {
        // With a cluster there is nothing to check. Without one the test fails in CI, and
        // elsewhere only prints a note.
        if (TestDatabase.PostgresConnectionString is not null) return;
        // CI starts a cluster, so there the PostgreSQL half must not quietly vanish.
        Assert.True(Environment.GetEnvironmentVariable("CI") is null,
            $"{TestDatabase.PostgresVariable} is not set in CI: .ci/run must start PostgreSQL");
        Console.WriteLine($"note: {TestDatabase.PostgresVariable} is not set, so the storage tests ran on SQLite only (.ci/postgres start DIR gives one)");
    }

    [Theory]
    [InlineData("Host=127.0.0.1;Port=5432;Username=x;Password=y;Database=z", typeof(PostgresGameStore))]
    [InlineData("Server=db.internal;Database=z", typeof(PostgresGameStore))]
    [InlineData("Data Source=FOLDER/x.db", typeof(SqliteGameStore))]
    [InlineData("Filename=FOLDER/y.db", typeof(SqliteGameStore))]
    public void The_connection_string_picks_the_engine(string connectionString, Type engine)
    {
        // A folder name of its own for each case. The PostgreSQL strings do not contain FOLDER and
        // pass through the replacement unchanged.
        string folder = Path.Combine(Path.GetTempPath(), "tambrix-pick-" + Guid.NewGuid().ToString("N"));
        try
        {
            // InitializeAsync is not called: the test is about which type is returned, not about a
            // working database.
            using var store = GameStores.Open(connectionString.Replace("FOLDER", folder));
            Assert.IsType(engine, store);
        }
        finally
        {
            // A pooled connection could keep the file open, and on Windows that would make the
            // delete fail.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Neither string names a server or a file. Only the second holds a password, and the error
    /// must not repeat it, as messages tend to end up in logs.
    /// </summary>
    [Theory]
    [InlineData("Database=z;Username=x")]
    [InlineData("not a connection string at all; Password=hunter2=")]
    public void A_connection_string_of_no_known_engine_is_refused_without_repeating_it(string connectionString)
    {
        var error = Assert.Throws<ArgumentException>(() => GameStores.Open(connectionString));
        Assert.DoesNotContain("hunter2", error.Message);
    }

    [Theory]
    [MemberData(nameof(TestDatabase.Engines), MemberType = typeof(TestDatabase))]
    public async Task The_schema_is_made_once_kept_across_restarts_and_a_newer_one_is_refused(string engine)
    {
        var (database, store) = await OpenAsync(engine);
        using (database)
        {
            Assert.NotNull(await store.TryCreateAccountAsync("ann", Password, 1));
            // The number of version rows after the first start. Opening the same database again
            // must not add to it.
            long steps = database.Count("schema_version");
            store.Dispose();
            using (var again = GameStores.Open(database.ConnectionString))
            {
                await again.InitializeAsync();
                Assert.Equal("ann", (await again.FindAccountAsync("ann"))!.Name);
            }
            Assert.Equal(steps, database.Count("schema_version"));
            // Stands for a database already upgraded by a later server. 99 is above the versions
            // this one knows, so it must refuse to start rather than work on a schema it does not
            // understand.
            database.Execute("INSERT INTO schema_version (version) VALUES (99)");
            using var newer = GameStores.Open(database.ConnectionString);
            var error = await Assert.ThrowsAsync<InvalidOperationException>(() => newer.InitializeAsync());
            Assert.Contains("newer", error.Message);
        }
    }

    [Theory]
    [MemberData(nameof(TestDatabase.Engines), MemberType = typeof(TestDatabase))]
    public async Task Accounts_are_unique_by_exact_name_even_when_made_at_once(string engine)
    {
        var (database, store) = await OpenAsync(engine);
        using (database)
        using (store)
        {
            // Sixteen threads ask for the same name. One call gets an id and the other fifteen get
            // null, not an exception.
            var made = await Task.WhenAll(Enumerable.Range(0, 16).Select(i => Task.Run(() => store.TryCreateAccountAsync("racer", Password, i))));
            Assert.Single(made, id => id is not null);
            // Names differing only in case or by a trailing space are separate accounts.
            Assert.NotNull(await store.TryCreateAccountAsync("Racer", Password, 1));
            Assert.NotNull(await store.TryCreateAccountAsync("racer ", Password, 1));
            // Both "racer" and "Racer" exist by now, so a lookup that ignored case would find
            // something here.
            Assert.Null(await store.FindAccountAsync("RACER"));
            var found = await store.FindAccountAsync("racer");
            // The id stored is the one the winning call returned.
            Assert.Equal(made.Single(id => id is not null), found!.Id);
            Assert.Equal(Password.Hash, found.Password.Hash);
            Assert.Equal(Password.Salt, found.Password.Salt);
            Assert.Equal(Password.Iterations, found.Password.Iterations);
        }
    }

    [Theory]
    [MemberData(nameof(TestDatabase.Engines), MemberType = typeof(TestDatabase))]
    public async Task Reports_raise_the_best_set_the_balance_and_are_all_kept(string engine)
    {
        var (database, store) = await OpenAsync(engine);
        using (database)
        using (store)
        {
            long ann = (await store.TryCreateAccountAsync("ann", Password, 0))!.Value;
            long bob = (await store.TryCreateAccountAsync("bob", Password, 0))!.Value;
            long cat = (await store.TryCreateAccountAsync("cat", Password, 0))!.Value;
            // The numbers are score, balance, best and time played. Bob's second run scores 2 and
            // ann's second scores 4, both under their best of 9, so the bests stay while the
            // balances become 30 and 75, the latest sent.
            await store.RecordRunAsync(bob, new RunReport("time elapsed", 9, 40, 9, 3), at: 10);
            await store.RecordRunAsync(ann, new RunReport("position_death", 9, 70, 9, 5), at: 20);
            await store.RecordRunAsync(bob, new RunReport("Obstacle_death", 2, 30, 9, 1), at: 30);
            await store.RecordRunAsync(ann, new RunReport("time elapsed", 4, 75, 4, 2), at: 40);
            Assert.Equal(
                [new RankedAccount("bob", 9, 30), new RankedAccount("ann", 9, 75), new RankedAccount("cat", 0, 0)],
                await store.TopAsync(100));
            // Bob and ann tie at 9. Bob got there at 10 and ann at 20, so he leads although her
            // account is older, and a limit of 1 cuts her off.
            Assert.Equal([new RankedAccount("bob", 9, 30)], await store.TopAsync(1));
            // Lower runs leave the best alone but still keep a row each.
            Assert.Equal(4, database.Count("run_reports"));
            // Cat has no runs; her account is there to show that such players are ranked too, with
            // zeros.
            _ = cat;
        }
    }

    [Theory]
    [MemberData(nameof(TestDatabase.Engines), MemberType = typeof(TestDatabase))]
    public async Task Settings_keep_their_order_and_texts_and_anonymous_records_are_kept(string engine)
    {
        var (database, store) = await OpenAsync(engine);
        using (database)
        using (store)
        {
            long ann = (await store.TryCreateAccountAsync("ann", Password, 0))!.Value;
            // Null tells "never saved" apart from a saved set.
            Assert.Null(await store.GetSettingsAsync(ann));
            await store.SaveSettingsAsync(ann, ["1", "-12.5", "0", "1", "0"], 1);
            // Replaces the first set. A text such as -3.25E-05 must return letter for letter,
            // which a detour through a number type could change.
            await store.SaveSettingsAsync(ann, ["0", "-80", "-3.25E-05", "0", "1"], 2);
            Assert.Equal(["0", "-80", "-3.25E-05", "0", "1"], (await store.GetSettingsAsync(ann))!);
            var newer = new PasswordHasher(20).Hash("secret1");
            await store.UpdatePasswordAsync(ann, newer);
            // The first hash used 10 iterations, so 20 proves the new one took its place.
            Assert.Equal(20, (await store.FindAccountAsync("ann"))!.Password.Iterations);
            await store.AddAnonymousRecordAsync(new AnonymousRecord(new string('0', 64), "time elapsed", 1, 2, 3, 4), 5);
            // The same record at the same time is stored again, not merged with the first.
            await store.AddAnonymousRecordAsync(new AnonymousRecord(new string('0', 64), "time elapsed", 1, 2, 3, 4), 5);
            Assert.Equal(2, database.Count("anonymous_records"));
        }
    }

    [Theory]
    [MemberData(nameof(TestDatabase.Engines), MemberType = typeof(TestDatabase))]
    public async Task A_failing_write_among_many_at_once_fails_alone_and_the_rest_are_kept(string engine)
    {
        var (database, store) = await OpenAsync(engine);
        using (database)
        using (store)
        {
            long ann = (await store.TryCreateAccountAsync("ann", Password, 0))!.Value;
            // ToList starts all sixty tasks now, so the bad write runs among them. Without it the
            // lazy query would start nothing until it was awaited.
            var good = Enumerable.Range(0, 60).Select(i => Task.Run(() => store.RecordRunAsync(ann, new RunReport("time elapsed", i, i, i, 1), i))).ToList();
            // No such account: the report breaks the foreign key.
            var bad = Task.Run(() => store.RecordRunAsync(ann + 1000, new RunReport("time elapsed", 1, 1, 1, 1), 1));
            // The good writes are awaited first and must all succeed: the bad one may not take
            // down others committed with it.
            await Task.WhenAll(good);
            await Assert.ThrowsAnyAsync<System.Data.Common.DbException>(() => bad);
            Assert.Equal(60, database.Count("run_reports"));
            // The best is 59 in any order of arrival. The balance depends on which write came
            // last, so it is read back and not checked.
            Assert.Equal([new RankedAccount("ann", 59, (await store.TopAsync(1))[0].Drops)], await store.TopAsync(1));
        }
    }
}
