using Tambrix.GameServer.Storage;

namespace Tambrix.GameServer.Accounts;

/// <summary>
/// Password work for the endpoints. Derivations go through the pool, so a burst of logins queues
/// there (or is told the server is busy) instead of starving the threads that serve the ranking.
/// </summary>
public sealed class CredentialChecker(IGameStore store, PasswordHasher hasher, CredentialCache cache, DerivationPool derivations)
{
    public Task<PasswordHash> HashAsync(string password, CancellationToken cancel) => derivations.RunAsync(() => hasher.Hash(password), cancel);

    /// <summary>The full derivation, whatever the cache holds; remembers the pair when it is right.</summary>
    public async Task<bool> VerifyAsync(StoredAccount account, string name, string password, CancellationToken cancel)
    {
        if (!await derivations.RunAsync(() => hasher.Verify(password, account.Password), cancel)) return false;
        var stored = account.Password;
        if (hasher.IsOutdated(stored))
        {
            stored = await HashAsync(password, cancel);
            await store.UpdatePasswordAsync(account.Id, stored, cancel);
            cache.Forget(account.Id);
        }
        cache.Remember(name, password, account.Id, stored);
        return true;
    }

    public bool IsCached(StoredAccount account, string name, string password) => cache.IsVerified(name, password, account);

    public void Remember(string name, string password, long accountId, PasswordHash stored) => cache.Remember(name, password, accountId, stored);
}
