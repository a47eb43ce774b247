using Tambrix.Engine;
using Tambrix.Platform.Logging;

namespace Tambrix.Platform.Keyring;

/// <summary>
/// The credential store over a keyring, its calls run one after another on a worker thread (so a
/// write made after a read lands after it). When there is no keyring — none for this platform, or
/// a call finds it unusable — the passwords are kept in memory for this run of the program only,
/// and the log says so once.
/// </summary>
public sealed class KeyringCredentialStore(IKeyring? keyring, RequestQueue requests, ILog log) : ICredentialStore
{
    private readonly object gate = new();
    private Task chain = Task.CompletedTask;
    private string? unavailableReason = keyring is null ? "there is none for this system" : null;
    private bool told;

    /// <summary>Touched on the worker chain only, one call at a time.</summary>
    private readonly Dictionary<KeyringAccount, string> sessionPasswords = [];

    public Request Read(KeyringAccount account)
    {
        var request = requests.Begin();
        Enqueue(() =>
        {
            string? stored = sessionPasswords.GetValueOrDefault(account);
            Use(k => stored = k.Lookup(account) ?? k.LookupOld());
            request.Complete(true, stored);
        });
        return request;
    }

    public Request Write(KeyringAccount account, string password)
    {
        var request = requests.Begin();
        Enqueue(() =>
        {
            sessionPasswords[account] = password;
            Use(k =>
            {
                k.Store(account, password);
                if (k.LookupOld() == password) k.ForgetOld();
            });
            request.Complete(true, null);
        });
        return request;
    }

    public Request Forget(KeyringAccount account)
    {
        var request = requests.Begin();
        Enqueue(() =>
        {
            sessionPasswords.Remove(account);
            Use(k => k.Forget(account));
            request.Complete(true, null);
        });
        return request;
    }

    /// <summary>Worker thread, inside the chain: runs the keyring call unless the keyring is known to be unusable.</summary>
    private void Use(Action<IKeyring> call)
    {
        if (unavailableReason is null)
        {
            try
            {
                call(keyring!);
                return;
            }
            catch (Exception e)
            {
                // Whatever went wrong, the password still has to be somewhere for this run.
                unavailableReason = e is KeyringUnavailableException ? e.Message : e.GetType().Name;
            }
        }
        if (told) return;
        told = true;
        log.Warn($"No keyring to remember the password in ({unavailableReason}); it is kept for this run of the game only.");
    }

    private void Enqueue(Action work)
    {
        lock (gate)
            chain = chain.ContinueWith(_ => work(), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
    }
}
