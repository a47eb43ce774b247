namespace Tambrix.Platform.Keyring;

/// <summary>
/// A platform keyring, called on a worker thread, one call at a time. Every call throws
/// <see cref="KeyringUnavailableException"/> when there is no usable keyring on this machine.
/// </summary>
public interface IKeyring
{
    /// <summary>The account's stored secret, or null when the keyring holds none for it.</summary>
    string? Lookup(KeyringAccount account);

    void Store(KeyringAccount account, string secret);

    /// <summary>Removes the account's entry; nothing happens when there is none.</summary>
    void Forget(KeyringAccount account);

    /// <summary>The one entry earlier versions kept for every account, or null when there is none.</summary>
    string? LookupOld();

    void ForgetOld();
}
