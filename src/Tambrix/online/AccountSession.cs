using Tambrix.Engine;
using Tambrix.Platform.Keyring;
using Tambrix.Platform.Settings;
using static Tambrix.Online.GameServerComm;

namespace Tambrix.Online;

/// <summary>
/// The account of this program run: who is logged in (it outlives every scene load), the merge of
/// the account's record and drops with the device's, and the remembered credentials — the user
/// name in stored settings, the password in the keyring, one entry per server and user.
/// </summary>
public sealed class AccountSession(ISettingsStore settings, ICredentialStore credentials)
{
    /// <summary>The logged-in user; null until a login or sign-in succeeds, and again after logging out.</summary>
    public UserInfo? ThisUser { get; private set; }

    /// <summary>The user name last logged in on this device, or empty.</summary>
    public string RememberedName => settings.GetString(usernameName, "");

    /// <summary>The drops this device holds now (the server hears of them with each reported run).</summary>
    public int DeviceDrops => settings.GetInt(SettingsKeys.Drops, 150);

    /// <summary>A remembered name, or a password from before the keyring that still has to move out of the settings.</summary>
    public bool HasRemembered => RememberedName.Length > 0 || settings.HasKey(oldPasswordName);

    /// <summary>
    /// Reads the remembered password of <paramref name="username"/> on <paramref name="server"/>,
    /// off the main thread, and hands the credentials to <paramref name="found"/> when there are
    /// both and nobody has logged in by hand meanwhile. A password that earlier versions kept in
    /// stored settings is copied into the keyring when the keyring holds none. It leaves the
    /// settings only once a login has succeeded (<see cref="MergeAndRemember"/>): a keyring tool
    /// that answers garbage must not cost the player the one password known to work.
    /// </summary>
    public IEnumerator<Wait> RememberedLogin(string server, string username, Action<UserInfo> found)
    {
        var read = credentials.Read(new(server, username));
        yield return Wait.For(read);
        string password = read.Text ?? "";
        string old = settings.GetString(oldPasswordName, "");
        if (old.Length > 0 && password.Length == 0 && username.Length > 0)
        {
            password = old;
            yield return Wait.For(credentials.Write(new(server, username), old));
        }
        if (ThisUser is not null || username.Length == 0 || password.Length == 0) yield break;
        found(new UserInfo(username, password));
    }

    /// <summary>Makes <paramref name="user"/> the logged-in user; <see cref="MergeAndRemember"/> follows once the screens show it.</summary>
    public void Become(UserInfo user) => ThisUser = user;

    /// <summary>
    /// The device's record and drops count for the account when the device last played as this
    /// same user (or as nobody): the higher of each is kept. After another user's play the
    /// account's own values replace the device's. Then the name and the password are remembered,
    /// and a password earlier versions kept in the settings is removed.
    /// </summary>
    public void MergeAndRemember(string server)
    {
        var user = ThisUser!;
        string remembered = RememberedName;
        bool anotherUsers = remembered.Length > 0 && !string.Equals(remembered, user.username, StringComparison.Ordinal);
        int storedRecord = settings.GetInt(SettingsKeys.Record, 0);
        int storedDrops = settings.GetInt(SettingsKeys.Drops, 150);
        if (!anotherUsers && storedRecord > user.bestScore) user.bestScore = storedRecord;
        settings.SetInt(SettingsKeys.Record, user.bestScore);
        if (!anotherUsers && storedDrops > user.drops) user.drops = storedDrops;
        settings.SetInt(SettingsKeys.Drops, user.drops);
        settings.SetString(usernameName, user.username);
        credentials.Write(new(server, user.username), user.password ?? "");
        // The password that just worked is in the keyring now; the copy in the clear can go.
        if (settings.HasKey(oldPasswordName)) settings.DeleteKey(oldPasswordName);
    }

    /// <summary>
    /// Nobody is logged in any more and the keyring forgets the password. The name stays
    /// remembered, and with it the record and drops on this device: they still belong to that
    /// user, so a different account logging in next does not take them over.
    /// </summary>
    public Request LogOut(string server)
    {
        var user = ThisUser!;
        ThisUser = null;
        return credentials.Forget(new(server, user.username));
    }
}
