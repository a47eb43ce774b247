namespace Tambrix.GameServer.Accounts;

/// <summary>
/// How many verified players the server remembers, for how long after their last request, and how
/// much of the machine key derivations may take. Half the cores by default, so ranking reads and
/// the reports of verified players keep the other half while a crowd logs in.
/// </summary>
public sealed record CredentialSettings
{
    public int CacheEntries { get; init; } = CredentialCache.DefaultCapacity;

    public TimeSpan IdleTime { get; init; } = CredentialCache.DefaultIdleTime;

    public int DerivationWorkers { get; init; } = Math.Max(1, Environment.ProcessorCount / 2);

    /// <summary>Derivations waiting for a worker; one more is turned away as busy rather than left to time out.</summary>
    public int DerivationQueue { get; init; } = Math.Max(1, Environment.ProcessorCount / 2) * 16;
}
