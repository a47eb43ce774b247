/*
 * Checks that the SQLite store leaves its database files readable and writable by the owner only,
 * both when it makes them and when it opens a file with wider rights. A first store creates the
 * files, the test then loosens the mode, and a second store must tighten it again.
 */
using Tambrix.GameServer.Storage;
using Tambrix.GameServer.Tests.Support;

namespace Tambrix.GameServer.Tests.Storage;

public sealed class DatabaseFileModeTests
{
    private const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    [Fact]
    public async Task The_database_and_its_side_files_are_made_for_the_owner_alone_and_an_open_one_is_closed()
    {
        if (OperatingSystem.IsWindows()) return;
        using var database = TestDatabase.Create(TestDatabase.Sqlite);
        string file = database.ConnectionString["Data Source=".Length..];
        using (var store = new SqliteGameStore(database.ConnectionString))
        {
            await store.InitializeAsync();
            await store.TryCreateAccountAsync("ann", new PasswordHash(1, [1], [2]), 1);
            // Checked while the store is open, because SQLite normally removes the -wal and -shm
            // files when the last connection closes.
            foreach (string path in new[] { file, file + "-wal", file + "-shm" })
            {
                Assert.True(File.Exists(path), path);
                Assert.Equal(OwnerOnly, File.GetUnixFileMode(path));
            }
        }
        // Pooled connections outlive the store; without this the second store might reuse one
        // instead of opening the file anew.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        // As an earlier version left it.
        File.SetUnixFileMode(file, OwnerOnly | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        using (var reopened = new SqliteGameStore(database.ConnectionString))
        {
            await reopened.InitializeAsync();
            Assert.NotNull(await reopened.FindAccountAsync("ann"));
        }
        Assert.Equal(OwnerOnly, File.GetUnixFileMode(file));
    }
}
