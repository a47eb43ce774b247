using Tambrix.GameServer.Accounts;
using Tambrix.GameServer.Storage;
using Tambrix.GameServer.Tests.Support;

namespace Tambrix.GameServer.Tests.Accounts;

public sealed class CredentialCacheTests
{
    private readonly ManualTime time = new();
    private readonly PasswordHasher hasher = new(10);

    private StoredAccount Account(long id, string name, string password) => new(id, name, hasher.Hash(password), 0, 0);

    [Fact]
    public void Only_the_exact_pair_of_the_same_stored_hash_passes_and_only_for_a_while()
    {
        var cache = new CredentialCache(time, TimeSpan.FromMinutes(10), 100);
        var ann = Account(1, "ann", "secret1");
        cache.Remember("ann", "secret1", ann.Id, ann.Password);
        Assert.True(cache.IsVerified("ann", "secret1", ann));
        Assert.False(cache.IsVerified("ann", "secret2", ann));
        Assert.False(cache.IsVerified("Ann", "secret1", ann));
        // The length of the name is part of the key, so moving characters across the split does not collide.
        cache.Remember("ab", "csecret", 2, ann.Password);
        Assert.False(cache.IsVerified("abc", "secret", ann with { Id = 2 }));
        // Another account of the same name (deleted and made again) or a password stored anew: no match.
        Assert.False(cache.IsVerified("ann", "secret1", ann with { Id = 9 }));
        Assert.False(cache.IsVerified("ann", "secret1", ann with { Password = hasher.Hash("secret1") }));
        time.Advance(TimeSpan.FromMinutes(9));
        Assert.True(cache.IsVerified("ann", "secret1", ann));
        time.Advance(TimeSpan.FromMinutes(1));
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
    public void It_never_holds_more_than_its_capacity()
    {
        var cache = new CredentialCache(time, TimeSpan.FromMinutes(10), 50);
        var stored = hasher.Hash("secret1");
        for (int i = 0; i < 1_000; i++)
        {
            cache.Remember($"user{i}", "secret1", i, stored);
            Assert.True(cache.Count <= 50);
        }
        Assert.True(cache.IsVerified("user999", "secret1", new StoredAccount(999, "user999", stored, 0, 0)));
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
