/*
 * Deletes the SQLite database and its folder under an open store, then checks that the store
 * writes the whole database back. The three cases differ in what touches the store next: a write,
 * a read or only its disposal. The final checks open a second store, so they see what is on disk
 * and not what the first one remembered.
 */
using Microsoft.Data.Sqlite;
using Tambrix.GameServer.Storage;
using Tambrix.GameServer.Tests.Support;

namespace Tambrix.GameServer.Tests.Storage;

/// <summary>The game's data folder deleted while its embedded server runs: the database must come back whole.</summary>
public sealed class DeletedDatabaseTests
{
    private const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    /// <summary>
    /// A folder also needs the execute bit, or its owner could not reach the files in it.
    /// </summary>
    private const UnixFileMode PrivateFolder = OwnerOnly | UnixFileMode.UserExecute;
    private static readonly PasswordHash Password = new(1, [1], [2]);

    [Theory]
    [InlineData("a write")]
    [InlineData("a read")]
    [InlineData("the close")]
    public async Task A_database_deleted_with_its_folder_is_made_again_with_everything_at_its_next_use(string next)
    {
        // An open file cannot be deleted on Windows.
        if (OperatingSystem.IsWindows()) return;
        using var database = TestDatabase.Create(TestDatabase.Sqlite);
        string file = database.ConnectionString["Data Source=".Length..];
        string folder = Path.GetDirectoryName(file)!;
        using (var store = new SqliteGameStore(database.ConnectionString))
        {
            await store.InitializeAsync();
            Assert.NotNull(await store.TryCreateAccountAsync("ann", Password, 1));
            Directory.Delete(folder, recursive: true);
            if (next == "a write")
            {
                Assert.NotNull(await store.TryCreateAccountAsync("bob", Password, 2));
                // Read back through the pool, which held connections to the deleted file.
                Assert.NotNull(await store.FindAccountAsync("bob"));
                // A further write after the recovery must land in the new file too.
                Assert.NotNull(await store.TryCreateAccountAsync("cy", Password, 3));
            }
            if (next == "a read") Assert.NotNull(await store.FindAccountAsync("ann"));
            // In the close case nothing has used the store yet, so the file is only looked for
            // after the block has disposed it.
            if (next != "the close") Assert.True(File.Exists(file), "made again while still in use");
        }
        SqliteConnection.ClearAllPools();
        Assert.Equal(OwnerOnly, File.GetUnixFileMode(file));
        Assert.Equal(PrivateFolder, File.GetUnixFileMode(folder));
        using var reopened = new SqliteGameStore(database.ConnectionString);
        await reopened.InitializeAsync();
        Assert.NotNull(await reopened.FindAccountAsync("ann"));
        // Bob and cy were created in the write case alone; in the other two they must be absent.
        foreach (string later in new[] { "bob", "cy" })
            Assert.Equal(next == "a write", await reopened.FindAccountAsync(later) is not null);
    }
}
