/*
 * Checks that failures and passwords do not leak, and that password hashes carry the right
 * iteration count. The tests look from several sides: replies through Game, log lines through a
 * recording logger, the database file as raw bytes, and stored accounts through a store opened
 * beside the server. Each test makes its own database and factory, since they differ in services
 * and iteration count.
 */
using System.Net;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Tambrix.GameServer.Accounts;
using Tambrix.GameServer.Storage;
using Tambrix.GameServer.Tests.Support;

namespace Tambrix.GameServer.Tests.Scripts;

public sealed class SecrecyTests
{
    [Fact]
    public async Task A_failing_database_answers_one_word_with_no_trace_and_no_sql()
    {
        using var database = TestDatabase.Create(TestDatabase.Sqlite);
        var logs = new RecordingLogger();
        // The services callback puts in a store that fails and a logger that keeps its lines, so
        // the reply and the log can be compared for the same failure.
        using var factory = new ServerFactory(database.ConnectionString, services: s =>
        {
            s.AddSingleton<IGameStore, BrokenStore>();
            s.AddSingleton<ILoggerProvider>(logs);
        });
        var game = new Game(factory.CreateClient());
        // All scripts get the same two fields. The report lacks its score fields and must still
        // answer server_error.
        foreach (var script in new[] { "sign_in.php", "login.php", "get_leaderboard.php", "users_update_record.php", "get_user_settings.php" })
        {
            var (status, text) = await game.PostAsync(script, ("username", "ann"), ("password", "secret1"));
            Assert.Equal(HttpStatusCode.InternalServerError, status);
            Assert.Equal("server_error", text);
        }
        // The operator still learns what went wrong.
        Assert.Contains(logs.Lines, line => line.Contains(BrokenStore.Message));
    }

    [Fact]
    public async Task No_password_reaches_the_log_or_the_database_file_in_the_clear()
    {
        using var database = TestDatabase.Create(TestDatabase.Sqlite);
        var logs = new RecordingLogger();
        using var factory = new ServerFactory(database.ConnectionString, services: s => s.AddSingleton<ILoggerProvider>(logs));
        var game = new Game(factory.CreateClient());
        // An unusual text, so that a match can hardly be chance. Its first three characters are
        // searched for as well, which also finds a shortened or partly escaped copy.
        const string password = "Zq7-unforgettable";
        await game.SignInAsync("ann", password);
        await game.LoginAsync("ann", password);
        // The wrong password contains the right one, so logging a failed attempt would be caught
        // too.
        await game.LoginAsync("ann", password + "x");
        await game.ReportAsync("ann", password, 1, 2, 3);
        await game.UploadSettingsAsync("ann", password, "1", "-1", "-2", "1", "1");
        // Players do type a password into the name field, so a logged unknown name would give it
        // away.
        await game.PostAsync("login.php", ("username", password), ("password", password));
        // Without this the next check would pass on a logger that recorded nothing.
        Assert.NotEmpty(logs.Lines);
        Assert.DoesNotContain(logs.Lines, line => line.Contains(password) || line.Contains("Zq7"));
        // The server must stop and the pooled SQLite connections must close before the file is
        // read, as they may hold it open or have pages still to write.
        factory.Dispose();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        // Everything after "Data Source=" is taken as the path, so the connection string must hold
        // no further options.
        string file = database.ConnectionString["Data Source=".Length..];
        // In write-ahead mode recent changes can sit in the -wal file. It may be gone once the
        // last connection closes, hence the check that it exists.
        foreach (var path in new[] { file, file + "-wal" }.Where(File.Exists))
            Assert.DoesNotContain("Zq7", System.Text.Encoding.UTF8.GetString(File.ReadAllBytes(path)));
    }

    [Fact]
    public async Task The_production_count_is_at_least_600000_and_is_what_a_sign_in_stores()
    {
        Assert.True(PasswordHasher.ProductionIterations >= 600_000);
        using var database = TestDatabase.Create(TestDatabase.Sqlite);
        // Uses the real count, which makes every hash in this test slow.
        using var factory = new ServerFactory(database.ConnectionString, iterations: PasswordHasher.ProductionIterations);
        var game = new Game(factory.CreateClient());
        Assert.Equal("[[ann,0,0]]", await game.SignInAsync("ann", "secret1"));
        Assert.Equal("wrong_pass", await game.LoginAsync("ann", "secret2"));
        Assert.Equal("[[ann,0,0]]", await game.LoginAsync("ann", "secret1"));
        // Reads the account past the server, as no reply shows the count or the salt.
        using var store = GameStores.Open(database.ConnectionString);
        var account = await store.FindAccountAsync("ann");
        Assert.Equal(PasswordHasher.ProductionIterations, account!.Password.Iterations);
        Assert.Equal(16, account.Password.Salt.Length);
    }

    [Fact]
    public async Task A_login_raises_an_outdated_count_and_the_password_still_works()
    {
        using var database = TestDatabase.Create(TestDatabase.Sqlite);
        // The first server is disposed at the end of this statement, and only the database carries
        // the account over to the next one.
        using (var old = new ServerFactory(database.ConnectionString, iterations: 500))
            Assert.Equal("[[ann,0,0]]", await new Game(old.CreateClient()).SignInAsync("ann", "secret1"));
        using var raised = new ServerFactory(database.ConnectionString, iterations: 2_000);
        var game = new Game(raised.CreateClient());
        // A failed login must leave the stored count at 500: hashing the wrong password anew would
        // lock the owner out.
        Assert.Equal("wrong_pass", await game.LoginAsync("ann", "secret2"));
        using var store = GameStores.Open(database.ConnectionString);
        Assert.Equal(500, (await store.FindAccountAsync("ann"))!.Password.Iterations);
        // A hash cannot be turned into one with another count. Only a successful login supplies
        // the password needed to make the new one.
        Assert.Equal("[[ann,0,0]]", await game.LoginAsync("ann", "secret1"));
        Assert.Equal(2_000, (await store.FindAccountAsync("ann"))!.Password.Iterations);
        // The report and the login after it check the password against the replaced hash.
        Assert.Equal("ok", await game.ReportAsync("ann", "secret1", 1, 1, 1));
        Assert.Equal("[[ann,1,1]]", await game.LoginAsync("ann", "secret1"));
    }
}
