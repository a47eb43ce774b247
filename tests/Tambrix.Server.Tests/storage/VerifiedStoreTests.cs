/*
 * Runs one scenario on each available engine: three accounts, verified scores recorded in two
 * ranking weeks, then the all-time and weekly rankings read back. The same database then loses its
 * verified tables and its newest schema version row, and a second store opened on it has to bring
 * the tables back. Both halves share that one database, so the accounts created in the first are
 * the ones the second finds.
 */
using Tambrix.GameServer.Accounts;
using Tambrix.GameServer.Storage;
using Tambrix.GameServer.Tests.Support;

namespace Tambrix.GameServer.Tests.Storage;

/// <summary>Verified bests on both engines, and a database from before them brought up to date.</summary>
public sealed class VerifiedStoreTests
{
    private static readonly PasswordHash Password = new PasswordHasher(10).Hash("secret1");

    // Monday 5 January 2026, 12:00 UTC, and a week later.
    private const long Monday = 1_767_614_400_000_000;
    /// <summary>
    /// Timestamps count microseconds, 86_400_000_000 to a day.
    /// </summary>
    private const long Week = 7L * 86_400_000_000;

    [Theory]
    [MemberData(nameof(TestDatabase.Engines), MemberType = typeof(TestDatabase))]
    public async Task A_verified_best_only_rises_ranks_by_score_then_time_and_counts_by_week(string engine)
    {
        using var database = TestDatabase.Create(engine);
        using (var store = GameStores.Open(database.ConnectionString))
        {
            await store.InitializeAsync();
            long ann = (await store.TryCreateAccountAsync("ann", Password, 1))!.Value;
            long bob = (await store.TryCreateAccountAsync("bob", Password, 2))!.Value;
            await store.TryCreateAccountAsync("cat", Password, 3);
            Assert.Equal(0, await store.VerifiedBestAsync(ann));
            Assert.Equal(30, await store.RecordVerifiedAsync(ann, 30, Monday));
            Assert.Equal(30, await store.RecordVerifiedAsync(ann, 12, Monday + 1));
            Assert.Equal(30, await store.RecordVerifiedAsync(bob, 30, Monday + 2));
            // The answer is the all-time best, so 30 comes back although 12 is bob's best of the
            // new week.
            Assert.Equal(30, await store.RecordVerifiedAsync(bob, 12, Monday + Week));
            // Equal scores rank by who got there first: ann at Monday, bob two microseconds later.
            // Her lower score in between must not move her time.
            Assert.Equal([new RankedAccount("ann", 30, 0), new RankedAccount("bob", 30, 0)], await store.VerifiedTopAsync(10));
            // A place is one more than the number of better accounts: nobody beats 30, two beat 0.
            // The total of 3 includes cat, who has no verified score.
            Assert.Equal(new RankingPlace(1, 3), await store.VerifiedPlaceAsync(30));
            Assert.Equal(new RankingPlace(3, 3), await store.VerifiedPlaceAsync(0));
            int first = RankingWeek.Of(Monday), second = RankingWeek.Of(Monday + Week);
            Assert.Equal([new RankedAccount("ann", 30, 0), new RankedAccount("bob", 30, 0)], await store.VerifiedWeeklyTopAsync(first, 10));
            Assert.Equal([new RankedAccount("bob", 12, 0)], await store.VerifiedWeeklyTopAsync(second, 10));
            Assert.Equal(new RankingPlace(1, 1), await store.VerifiedWeeklyPlaceAsync(second, bob));
            // No score in that week means no place at all, not the last one.
            Assert.Null(await store.VerifiedWeeklyPlaceAsync(second, ann));
            // The claimed ranking knows nothing of these.
            Assert.All(await store.TopAsync(10), row => Assert.Equal(0, row.Best));
        }
        // A database made before verified bests: the tables come with the next start, the accounts stay.
        database.Execute("DROP TABLE verified_weekly; DROP TABLE verified_bests; DELETE FROM schema_version WHERE version = (SELECT MAX(version) FROM schema_version)");
        using (var store = GameStores.Open(database.ConnectionString))
        {
            // With the highest version row gone, this call has to apply that schema step again.
            await store.InitializeAsync();
            Assert.Empty(await store.VerifiedTopAsync(10));
            Assert.Equal(3, (await store.TopAsync(10)).Count);
            long ann = (await store.FindAccountAsync("ann"))!.Id;
            Assert.Equal(7, await store.RecordVerifiedAsync(ann, 7, Monday));
        }
    }
}
