namespace Tambrix.Platform.Keyring;

/// <summary>
/// A platform keyring, called on a worker thread, one call at a time. Either call throws
/// <see cref="KeyringUnavailableException"/> when there is no usable keyring on this machine.
/// </summary>
public interface IKeyring
{
    /// <summary>The stored secret, or null when the keyring holds none for the game.</summary>
    string? Lookup();

    void Store(string secret);
}
