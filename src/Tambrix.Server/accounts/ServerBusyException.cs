namespace Tambrix.GameServer.Accounts;

/// <summary>Every derivation worker is taken and the queue is full: the client is asked to come back after a while.</summary>
public sealed class ServerBusyException(TimeSpan retryAfter) : Exception("every key derivation worker is busy")
{
    public TimeSpan RetryAfter { get; } = retryAfter;
}
