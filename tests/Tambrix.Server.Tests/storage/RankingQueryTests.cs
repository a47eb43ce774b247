/*
 * Checks places counted over all accounts, the ranking that restarts each Monday, and the upgrade
 * that fills the counts for an existing database. A place is one more than the number of accounts
 * with a higher best, so equal bests share it. The tests record runs at chosen times around a
 * week's end and compare places and lists with numbers worked out by hand.
 */
using Tambrix.GameServer.Accounts;
using Tambrix.GameServer.Storage;
using Tambrix.GameServer.Tests.Support;

namespace Tambrix.GameServer.Tests.Storage;

/// <summary>Places beyond the top 100 and the weekly ranking, on both engines.</summary>
public sealed class RankingQueryTests
{
    private static readonly PasswordHash Password = new PasswordHasher(10).Hash("secret1");

    // Sunday 27 December 2026, one second before the week ends, in Unix microseconds.
    private static readonly long SundayNight = (new DateTimeOffset(2026, 12, 27, 23, 59, 59, TimeSpan.Zero) - DateTimeOffset.UnixEpoch).Ticks / 10;
    private const long Second = 1_000_000;

    [Fact]
    public void Weeks_start_on_monday_midnight_utc()
    {
        int week = RankingWeek.Of(new DateTimeOffset(2026, 12, 21, 0, 0, 0, TimeSpan.Zero));
        // Monday's first second and Sunday's last belong to the same week; one second past either
        // end is the neighbouring week.
        Assert.Equal(week, RankingWeek.Of(SundayNight));
        Assert.Equal(week - 1, RankingWeek.Of(new DateTimeOffset(2026, 12, 20, 23, 59, 59, TimeSpan.Zero)));
        Assert.Equal(week + 1, RankingWeek.Of(SundayNight + Second));
        // 1 January 1970 was a Thursday, so its week began on Monday 29 December 1969. Both
        // instants share that week and their numbers add up to 0, so the week of the epoch is
        // number 0.
        Assert.Equal(0, RankingWeek.Of(new DateTimeOffset(1969, 12, 29, 0, 0, 0, TimeSpan.Zero)) + RankingWeek.Of(0));
    }

    [Theory]
    [MemberData(nameof(TestDatabase.Engines), MemberType = typeof(TestDatabase))]
    public async Task A_place_outside_the_top_100_counts_everyone_ahead_and_follows_a_new_best(string engine)
    {
        using var database = TestDatabase.Create(engine);
        using var store = GameStores.Open(database.ConnectionString);
        await store.InitializeAsync();
        // 150 accounts; bests 0…49 three times each, so ties share a place.
        var ids = new List<long>();
        for (int i = 0; i < 150; i++)
        {
            long id = (await store.TryCreateAccountAsync($"p{i:000}", Password, i))!.Value;
            ids.Add(id);
            // Accounts 0, 50 and 100 get no run and keep a best of 0, yet they count in the total.
            if (i % 50 > 0) await store.RecordRunAsync(id, new RunReport("time elapsed", i % 50, 0, i % 50, 1), SundayNight);
        }
        // Best 10: the 39 × 3 accounts above 10 come first.
        Assert.Equal(new RankingPlace(118, 150), await store.PlaceAsync(10));
        // 49 × 3 = 147 accounts are above 0, which gives place 148.
        Assert.Equal(new RankingPlace(148, 150), await store.PlaceAsync(0));
        Assert.Equal(new RankingPlace(1, 150), await store.PlaceAsync(49));
        // No account has 1000; the place is worked out for the value asked about, and nobody is
        // ahead of it.
        Assert.Equal(new RankingPlace(1, 150), await store.PlaceAsync(1000));

        // One of the 0s jumps to 45, one of the 10s falls back to nothing (a best never falls, so it stays).
        await store.RecordRunAsync(ids[0], new RunReport("time elapsed", 45, 0, 45, 1), SundayNight);
        // This account already has 10, so a run of 3 must leave the counts as they are.
        await store.RecordRunAsync(ids[10], new RunReport("time elapsed", 3, 0, 3, 1), SundayNight);
        // The jump to 45 put one more account ahead: 118 becomes 119. Had the 10 fallen to 3, the
        // place of 10 would be the same, but see the next lines for the rest of the move.
        Assert.Equal(new RankingPlace(119, 150), await store.PlaceAsync(10));
        // Two accounts remain at 0 and 148 are above them.
        Assert.Equal(new RankingPlace(149, 150), await store.PlaceAsync(0));
        // Ahead are the bests 46 to 49, 4 × 3 = 12 accounts. The newcomer at 45 ties and does not
        // count as ahead.
        Assert.Equal(new RankingPlace(13, 150), await store.PlaceAsync(45));
        await store.TryCreateAccountAsync("late", Password, 1);
        // A new account starts at 0: it raises the total to 151 and moves nobody above it.
        Assert.Equal(new RankingPlace(119, 151), await store.PlaceAsync(10));
    }

    [Theory]
    [MemberData(nameof(TestDatabase.Engines), MemberType = typeof(TestDatabase))]
    public async Task The_weekly_ranking_keeps_each_weeks_best_and_starts_again_on_monday(string engine)
    {
        using var database = TestDatabase.Create(engine);
        using var store = GameStores.Open(database.ConnectionString);
        await store.InitializeAsync();
        long ann = (await store.TryCreateAccountAsync("ann", Password, 1))!.Value;
        long bob = (await store.TryCreateAccountAsync("bob", Password, 1))!.Value;
        long cid = (await store.TryCreateAccountAsync("cid", Password, 1))!.Value;
        int week = RankingWeek.Of(SundayNight);

        await store.RecordRunAsync(ann, new RunReport("time elapsed", 30, 5, 30, 1), SundayNight - 3 * Second);
        await store.RecordRunAsync(bob, new RunReport("time elapsed", 30, 6, 30, 1), SundayNight - 2 * Second);
        // Score 12 with an all-time best of 30. The balance of 7 is the latest sent, so it appears
        // in the list below although the weekly best does not change.
        await store.RecordRunAsync(ann, new RunReport("time elapsed", 12, 7, 30, 1), SundayNight - Second);
        await store.RecordRunAsync(cid, new RunReport("time elapsed", 8, 8, 8, 1), SundayNight);
        // Ann's lower run later in the week changes neither her weekly best nor when she reached it.
        Assert.Equal([new("ann", 30, 7), new("bob", 30, 6), new("cid", 8, 8)], await store.WeeklyTopAsync(week, 100));
        // Bob is listed second because ann reached 30 a second earlier, but a tie shares the
        // place, so he is also first.
        Assert.Equal(new RankingPlace(1, 3), await store.WeeklyPlaceAsync(week, bob));
        Assert.Equal(new RankingPlace(3, 3), await store.WeeklyPlaceAsync(week, cid));

        // Monday 00:00: a new week with only the runs made in it.
        await store.RecordRunAsync(cid, new RunReport("time elapsed", 2, 9, 8, 1), SundayNight + Second);
        // The all-time best sent is still 8 while the scores are 2 and 4. The new week must show
        // 4, so it is built from scores and not from the best.
        await store.RecordRunAsync(cid, new RunReport("time elapsed", 4, 9, 8, 1), SundayNight + 2 * Second);
        Assert.Equal([new("cid", 4, 9)], await store.WeeklyTopAsync(week + 1, 100));
        Assert.Equal(new RankingPlace(1, 1), await store.WeeklyPlaceAsync(week + 1, cid));
        // Ann has no run in the new week and therefore no place, rather than a last one.
        Assert.Null(await store.WeeklyPlaceAsync(week + 1, ann));
        // The new week leaves the finished one readable, with its three players.
        Assert.Equal(3, (await store.WeeklyTopAsync(week, 100)).Count);
    }

    [Theory]
    [MemberData(nameof(TestDatabase.Engines), MemberType = typeof(TestDatabase))]
    public async Task An_older_database_gets_its_counts_from_the_accounts_it_already_has(string engine)
    {
        using var database = TestDatabase.Create(engine);
        using (var store = GameStores.Open(database.ConnectionString))
        {
            await store.InitializeAsync();
            // Dan records no run, so the upgrade must also count accounts that never scored.
            foreach (var (name, best) in new[] { ("ann", 7), ("bob", 9), ("cid", 7), ("dan", 0) })
            {
                long id = (await store.TryCreateAccountAsync(name, Password, 1))!.Value;
                if (best > 0) await store.RecordRunAsync(id, new RunReport("time elapsed", best, 0, best, 1), SundayNight);
            }
        }
        // Back to the first schema, as a server before the counts left it.
        foreach (string sql in engine == TestDatabase.Sqlite
            ? new[] { "DROP TRIGGER accounts_counted", "DROP TRIGGER accounts_recounted", "DROP TRIGGER run_reports_weekly" }
            : ["DROP FUNCTION tambrix_count_best CASCADE", "DROP FUNCTION tambrix_count_week CASCADE"])
            database.Execute(sql);
        // What filled these tables was dropped just above; on PostgreSQL, CASCADE takes the
        // triggers along with their functions.
        foreach (string table in new[] { "best_counts", "weekly_counts", "weekly_best" }) database.Execute($"DROP TABLE {table}");
        // And without what later steps brought: look-alike names, and on PostgreSQL the shared ranking version.
        database.Execute("DROP INDEX accounts_skeleton");
        // SQLite refuses to drop a column that an index still uses, so the index goes first.
        database.Execute("ALTER TABLE accounts DROP COLUMN skeleton");
        if (engine == TestDatabase.Postgres) database.Execute("DROP TABLE ranking_version");
        // Leaves version 1 as the highest recorded, which makes InitializeAsync run the later
        // steps again.
        database.Execute("DELETE FROM schema_version WHERE version >= 2");
        // Makes the next store open fresh connections instead of pooled ones from before the
        // schema was cut back.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();

        using var upgraded = GameStores.Open(database.ConnectionString);
        await upgraded.InitializeAsync();
        // The bests are 9, 7, 7 and 0: one account is ahead of 7, giving place 2, and three are
        // ahead of 0, giving place 4. No run is recorded after the upgrade, so these counts come
        // from the accounts already there.
        Assert.Equal(new RankingPlace(2, 4), await upgraded.PlaceAsync(7));
        Assert.Equal(new RankingPlace(4, 4), await upgraded.PlaceAsync(0));
    }
}
