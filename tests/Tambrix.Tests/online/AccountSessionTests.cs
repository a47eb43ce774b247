/*
 * Tests the account logic on a bare headless host, without the game's scene or a server. Fixture
 * joins in-memory settings and an in-memory keyring to an AccountSession, and supplies a component
 * on which the remembered-login routine can run. Tests put a state into the settings or log a user
 * in with Become, then call MergeAndRemember, Remembered or LogOut and compare user, settings and
 * keyring. The keyring answers on a worker, so its effects are checked after Remembered has
 * stepped frames until its routine ended.
 */
using Tambrix.Engine;
using Tambrix.Online;
using Tambrix.Platform.Keyring;
using Tambrix.Tests.Fixtures;
using static Tambrix.Online.GameServerComm;

namespace Tambrix.Tests.Online;

/// <summary>The account of a program run without a scene: the merge, the remembered credentials, their move out of the settings, and logging out.</summary>
public sealed class AccountSessionTests
{
    private const string Server = "https://games.test/Tambrix/leaderboard/";

    private sealed class Fixture
    {
        public readonly MemorySettingsStore Settings = new();
        public readonly MemoryKeyring Keyring = new();
        public readonly HeadlessHost Host;
        public readonly AccountSession Account;
        private Component runner = null!;

        public Fixture()
        {
            Host = new HeadlessHost(scene => runner = scene.CreateObject("runner").AddComponent(new Runner()));
            Account = new AccountSession(Settings, new KeyringCredentialStore(Keyring, Host.Loop.Requests, new RecordingLog()));
            Host.Step();
        }

        /// <summary>Runs the routine to its end, stepping frames while the keyring answers on its worker; the wait only bounds a hung one.</summary>
        public UserInfo? Remembered()
        {
            // Stays null when the routine ends without handing over a user, which is how a test
            // sees that nobody was remembered.
            UserInfo? found = null;
            var routine = runner.StartRoutine(Account.RememberedLogin(Server, Account.RememberedName, u => found = u));
            var give = DateTime.UtcNow.AddSeconds(10);
            while (routine.IsRunning && DateTime.UtcNow < give) Host.Step();
            // Without this check a keyring that hung for ten seconds would look the same as one
            // with nothing remembered.
            Assert.False(routine.IsRunning);
            return found;
        }
    }

    private sealed class Runner : Component;

    /// <summary>
    /// The device has a record of 10 and, with no drops set, the starting 150. Against an account
    /// with 2 and 3, the same user gets the larger of each, 10 and 150; after "bob" the account's 2
    /// and 3 replace the device's values.
    /// </summary>
    [Theory]
    [InlineData("", 40, 500, 40, 500)]
    [InlineData("ann", 40, 500, 40, 500)]
    [InlineData("ann", 2, 3, 10, 150)]
    [InlineData("bob", 2, 3, 2, 3)]
    public void The_device_counts_for_the_account_only_when_it_last_played_as_the_same_user_or_nobody(string remembered, int accountBest, int accountDrops, int best, int drops)
    {
        var f = new Fixture();
        // An empty row leaves the name unset, the state of a device on which nobody has logged in.
        if (remembered.Length > 0) f.Settings.SetString(usernameName, remembered);
        f.Settings.SetInt("Record", 10);
        f.Account.Become(new UserInfo("ann", "pw-ann", accountBest, accountDrops));
        f.Account.MergeAndRemember(Server);
        Assert.Equal((best, drops, best, drops, "ann"),
            (f.Account.ThisUser!.bestScore, f.Account.ThisUser.drops, f.Settings.GetInt("Record"), f.Settings.GetInt("Drops"), f.Settings.GetString(usernameName)));
    }

    [Fact]
    public void A_password_kept_in_the_settings_moves_into_the_keyring_under_the_account_and_leaves_the_settings()
    {
        var f = new Fixture();
        f.Settings.SetString(usernameName, "ann");
        f.Settings.SetString(oldPasswordName, "pw-clear");
        var found = f.Remembered();
        Assert.Equal(("ann", "pw-clear"), (found?.username, found?.password));
        Assert.Equal("pw-clear", f.Keyring.Of(Server, "ann"));
        Assert.False(f.Settings.HasKey(oldPasswordName));
    }

    [Fact]
    public void Logging_out_forgets_the_password_but_keeps_the_name_so_the_next_start_logs_in_nobody()
    {
        var f = new Fixture();
        f.Account.Become(new UserInfo("ann", "pw-ann", 1, 2));
        f.Account.MergeAndRemember(Server);
        Assert.Null(f.Remembered()); // someone is logged in already: the keyring's answer is not used
        Assert.Equal("pw-ann", f.Keyring.Of(Server, "ann"));

        f.Account.LogOut(Server);
        Assert.Null(f.Account.ThisUser);
        // Nobody is logged in now, so unlike the null above this one means that no password was
        // found.
        Assert.Null(f.Remembered());
        Assert.Null(f.Keyring.Of(Server, "ann"));
        // The record is the account's 1, while the drops are the device's starting 150, which beat
        // the account's 2 in the merge. Logging out leaves both in place.
        Assert.Equal(("ann", 1, 150), (f.Settings.GetString(usernameName), f.Settings.GetInt("Record"), f.Settings.GetInt("Drops")));
    }
}
