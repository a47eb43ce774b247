using Tambrix.Engine;

namespace Tambrix.Platform.Keyring;

/// <summary>
/// The one remembered password of the game, in the platform's protected storage. Keyrings can be
/// slow (a daemon to start, a prompt to answer), so both calls run off the main thread and come
/// back through the loop's request queue. Nothing here ever reaches the log but the store's own state.
/// </summary>
public interface ICredentialStore
{
    /// <summary>The request's text is the remembered password, or null when none is kept.</summary>
    Request Read();

    /// <summary>Remembers <paramref name="password"/> in place of any earlier one.</summary>
    Request Write(string password);
}
