using Tambrix.Engine;

namespace Tambrix.Platform.Keyring;

/// <summary>
/// The remembered passwords of the game, one per server and user, in the platform's protected
/// storage. Keyrings can be slow (a daemon to start, a prompt to answer), so every call runs off
/// the main thread and comes back through the loop's request queue. Nothing here ever reaches the
/// log but the store's own state.
/// </summary>
public interface ICredentialStore
{
    /// <summary>
    /// The request's text is the account's remembered password, or null when none is kept. An
    /// account with no entry of its own is offered the single entry of earlier versions.
    /// </summary>
    Request Read(KeyringAccount account);

    /// <summary>
    /// Remembers <paramref name="password"/> for the account after it logged in with it. The
    /// single entry of earlier versions goes once it held this very password: it has moved.
    /// </summary>
    Request Write(KeyringAccount account, string password);

    /// <summary>Forgets the account's password (logging out); other accounts keep theirs.</summary>
    Request Forget(KeyringAccount account);
}
