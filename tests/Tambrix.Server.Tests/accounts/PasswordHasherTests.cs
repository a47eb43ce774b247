/*
 * Checks that hashing salts each password anew, that verifying accepts only the matching password,
 * and that damaged stored hashes are refused. The shared hasher runs 1,000 iterations, which also
 * gives the last test a hash that differs from the production count.
 */
using Tambrix.GameServer.Accounts;
using Tambrix.GameServer.Storage;

namespace Tambrix.GameServer.Tests.Accounts;

public sealed class PasswordHasherTests
{
    private readonly PasswordHasher hasher = new(1_000);

    [Fact]
    public void The_same_password_gets_a_new_salt_every_time_and_only_it_verifies()
    {
        var first = hasher.Hash("secret1");
        var second = hasher.Hash("secret1");
        Assert.NotEqual(first.Salt, second.Salt);
        Assert.NotEqual(first.Hash, second.Hash);
        Assert.True(hasher.Verify("secret1", first));
        Assert.True(hasher.Verify("secret1", second));
        Assert.False(hasher.Verify("secret2", first));
        Assert.False(hasher.Verify("Secret1", first));
        Assert.True(hasher.Verify("日本語パス", hasher.Hash("日本語パス")));
    }

    [Fact]
    public void A_damaged_stored_hash_never_verifies_and_never_runs_away()
    {
        var good = hasher.Hash("secret1");
        Assert.False(hasher.Verify("secret1", good with { Iterations = 0 }));
        // About 2.1 billion iterations would keep a thread busy for a very long time, so the count
        // has to be refused before any derivation starts.
        Assert.False(hasher.Verify("secret1", good with { Iterations = int.MaxValue }));
        // These 16 bytes are a true prefix of the right hash, so comparing only the bytes present
        // would wrongly accept them.
        Assert.False(hasher.Verify("secret1", good with { Hash = good.Hash[..16] }));
        Assert.False(hasher.Verify("secret1", new PasswordHash(1_000, good.Salt, new byte[32])));
    }

    [Fact]
    public void The_default_hasher_uses_the_production_count()
    {
        Assert.Equal(PasswordHasher.ProductionIterations, new PasswordHasher().Iterations);
        Assert.True(new PasswordHasher().IsOutdated(hasher.Hash("secret1")));
    }
}
