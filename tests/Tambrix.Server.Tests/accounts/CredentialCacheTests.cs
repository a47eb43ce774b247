/*
 * Checks the cache that lets a name and password verified once pass again without a new
 * derivation. Each test calls Remember with a pair, an account id and a stored hash, then asks
 * IsVerified with a whole StoredAccount, which has to agree on all of them. The clock is a
 * ManualTime, so idle time passes only when a test calls Advance. xunit makes a new instance of
 * the class for each test, so neither clock nor hasher carries over.
 */
using Tambrix.GameServer.Accounts;
using Tambrix.GameServer.Storage;
using Tambrix.GameServer.Tests.Support;

namespace Tambrix.GameServer.Tests.Accounts;

public sealed class CredentialCacheTests
{
    private readonly ManualTime time = new();
    /// <summary>
    /// Ten iterations are enough here, because the tests need distinct stored hashes and not costly
    /// ones.
    /// </summary>
    private readonly PasswordHasher hasher = new(10);

    private StoredAccount Account(long id, string name, string password) => new(id, name, hasher.Hash(password), 0, 0);

    [Fact]
    public void Only_the_exact_pair_of_the_same_stored_hash_passes_and_only_while_it_is_in_use()
    {
        var cache = new CredentialCache(time, TimeSpan.FromMinutes(10), 100);
        var ann = Account(1, "ann", "secret1");
        cache.Remember("ann", "secret1", ann.Id, ann.Password);
        Assert.True(cache.IsVerified("ann", "secret1", ann));
        Assert.False(cache.IsVerified("ann", "secret2", ann));
        Assert.False(cache.IsVerified("Ann", "secret1", ann));
        // The length of the name is part of the key, so moving characters across the split does not collide.
        cache.Remember("ab", "csecret", 2, ann.Password);
        // Both pairs join to "abcsecret", and the id and stored hash agree as well, so only the
        // place of the split can cause this miss.
        Assert.False(cache.IsVerified("abc", "secret", ann with { Id = 2 }));
        // Another account of the same name (deleted and made again) or a password stored anew: no match.
        Assert.False(cache.IsVerified("ann", "secret1", ann with { Id = 9 }));
        // Hashing the same password again draws a new salt, so the stored hash differs although
        // the password does not.
        Assert.False(cache.IsVerified("ann", "secret1", ann with { Password = hasher.Hash("secret1") }));
        // Each use starts the idle time again, so a player who keeps playing never pays the derivation twice.
        for (int minute = 0; minute < 60; minute += 9)
        {
            // The loop makes seven rounds, 63 minutes in all against an idle limit of 10, so the
            // pair survives only because each hit restarts its time.
            time.Advance(TimeSpan.FromMinutes(9));
            Assert.True(cache.IsVerified("ann", "secret1", ann));
        }
        // The limit itself is already too late: a gap of 9 minutes passes above, one of exactly 10
        // does not.
        time.Advance(TimeSpan.FromMinutes(10));
        Assert.False(cache.IsVerified("ann", "secret1", ann));
    }

    [Fact]
    public void Forgetting_an_account_drops_all_of_its_pairs_and_no_other()
    {
        var cache = new CredentialCache(time);
        var ann = Account(1, "ann", "secret1");
        var bob = Account(2, "bob", "secret2");
        cache.Remember("ann", "secret1", ann.Id, ann.Password);
        cache.Remember("bob", "secret2", bob.Id, bob.Password);
        cache.Forget(ann.Id);
        Assert.False(cache.IsVerified("ann", "secret1", ann));
        Assert.True(cache.IsVerified("bob", "secret2", bob));
    }

    [Fact]
    public void Past_its_size_it_lets_go_of_the_players_away_longest_and_keeps_those_in_play()
    {
        const int size = 1_000;
        // The clock stands still in this test, so entries can leave only through the size limit
        // and never through the 30 idle minutes.
        var cache = new CredentialCache(time, TimeSpan.FromMinutes(30), size);
        var stored = hasher.Hash("secret1");
        // The players share one stored hash, which saves a derivation for each of them; name and
        // id tell them apart.
        StoredAccount Player(int i) => new(i, $"user{i}", stored, 0, 0);
        for (int i = 0; i < size; i++) cache.Remember($"user{i}", "secret1", i, stored);
        // The first hundred keep playing; then twice the room's worth of newcomers arrive.
        for (int i = 0; i < 100; i++) Assert.True(cache.IsVerified($"user{i}", "secret1", Player(i)));
        for (int i = size; i < 3 * size; i++)
        {
            // The 2,000 newcomers are user1000 to user2999. The hundred active players are used
            // again after every tenth of them, so they never become the ones unused for longest.
            cache.Remember($"user{i}", "secret1", i, stored);
            if (i % 10 == 0)
                for (int j = 0; j < 100; j++) Assert.True(cache.IsVerified($"user{j}", "secret1", Player(j)), $"user{j} after user{i}");
            Assert.True(cache.Count <= size);
        }
        Assert.Equal(size, cache.Count);
        // The 1,000 places end up with the 100 active players and the last 900 newcomers, user2100
        // to user2999. user100 was never used after being remembered, and user2000 is a newcomer
        // that later ones pushed out.
        Assert.False(cache.IsVerified("user100", "secret1", Player(100)));
        Assert.False(cache.IsVerified($"user{2 * size}", "secret1", Player(2 * size)));
        for (int i = 2 * size + 100; i < 3 * size; i++) Assert.True(cache.IsVerified($"user{i}", "secret1", Player(i)), $"user{i}");
    }

    [Fact]
    public void A_hit_allocates_nothing()
    {
        var cache = new CredentialCache(time, TimeSpan.FromMinutes(30), 10);
        var ann = Account(1, "ann", "secret1");
        string longPassword = new('p', 2000);
        cache.Remember("ann", "secret1", ann.Id, ann.Password);
        cache.Remember("ann", longPassword, ann.Id, ann.Password);
        Assert.True(cache.IsVerified("ann", "secret1", ann));
        Assert.True(cache.IsVerified("ann", longPassword, ann));
        // The hits above come first so that one-time allocations of a first call stay out of the
        // count. The counter covers this thread only, and the loop makes no assertions because
        // those could allocate themselves.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            cache.IsVerified("ann", "secret1", ann);
            cache.IsVerified("ann", longPassword, ann);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void Two_processes_never_share_keys()
    {
        var account = Account(1, "ann", "secret1");
        var first = new CredentialCache(time);
        first.Remember("ann", "secret1", 1, account.Password);
        Assert.False(new CredentialCache(time).IsVerified("ann", "secret1", account));
    }
}
