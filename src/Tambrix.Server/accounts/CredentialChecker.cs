using Tambrix.GameServer.Storage;

namespace Tambrix.GameServer.Accounts;

/// <summary>
/// Password work for the endpoints. Derivations run at most one per core at a time, so a burst of
/// logins queues here instead of starving the threads that serve the ranking.
/// </summary>
public sealed class CredentialChecker(IGameStore store, PasswordHasher hasher, CredentialCache cache) : IDisposable
{
    private readonly SemaphoreSlim derivations = new(Environment.ProcessorCount, Environment.ProcessorCount);

    public async Task<PasswordHash> HashAsync(string password, CancellationToken cancel)
    {
        await derivations.WaitAsync(cancel);
        try
        {
            return await Task.Run(() => hasher.Hash(password), cancel);
        }
        finally
        {
            derivations.Release();
        }
    }

    /// <summary>The full derivation, whatever the cache holds; remembers the pair when it is right.</summary>
    public async Task<bool> VerifyAsync(StoredAccount account, string name, string password, CancellationToken cancel)
    {
        bool right;
        await derivations.WaitAsync(cancel);
        try
        {
            right = await Task.Run(() => hasher.Verify(password, account.Password), cancel);
        }
        finally
        {
            derivations.Release();
        }
        if (!right) return false;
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

    public void Dispose() => derivations.Dispose();
}
