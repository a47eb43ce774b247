using Tambrix.Engine;
using Tambrix.Platform.Keyring;
using Tambrix.Tests.Fixtures;

namespace Tambrix.Tests.Platform;

/// <summary>
/// The remembered password in a real Secret Service (a private GNOME keyring on a bus of its
/// own), and what happens on a machine without one. Without the tools the real-keyring test
/// passes with a note, unless TAMBRIX_REQUIRE_KEYRING=1 (as CI sets) makes that a failure.
/// </summary>
public sealed class CredentialStoreTests
{
    private static readonly KeyringAccount Ann = new("https://one.test/Tambrix/leaderboard/", "ann");

    [Fact]
    public void TheSecretServiceKeepsAnEntryPerServerAndUserExactlyAndMovesTheOldOneOnlyWhenItFits()
    {
        if (!SecretServiceSession.ToolsPresent(out string missing))
        {
            Assert.True(Environment.GetEnvironmentVariable("TAMBRIX_REQUIRE_KEYRING") != "1",
                $"TAMBRIX_REQUIRE_KEYRING=1 but {missing} is not installed: apt-get install -y gnome-keyring libsecret-tools dbus");
            return;
        }
        using var session = SecretServiceSession.Start();
        var keyring = new SecretToolKeyring(environment: session.Environment);
        var annElsewhere = Ann with { Server = "https://two.test/Tambrix/leaderboard/" };
        var bob = Ann with { User = "bob" };
        Assert.Null(keyring.Lookup(Ann));
        const string tricky = "pässwörd with spaces, \"quotes\" and $(a shell)\nsecond line ";
        keyring.Store(Ann, tricky);
        keyring.Store(annElsewhere, "elsewhere");
        keyring.Store(bob, "bobs");
        Assert.Equal((tricky, "elsewhere", "bobs"), (keyring.Lookup(Ann), keyring.Lookup(annElsewhere), keyring.Lookup(bob)));
        keyring.Store(Ann, "second");
        keyring.Forget(bob);
        Assert.Equal(("second", "elsewhere", null), (keyring.Lookup(Ann), keyring.Lookup(annElsewhere), keyring.Lookup(bob)));
        Assert.Null(keyring.LookupOld());

        // The single entry of earlier versions: offered to an account without its own, gone once that account logged in with it.
        StoreOld(session, "old-secret");
        var log = new RecordingLog();
        var host = new HeadlessHost(_ => { });
        var store = new KeyringCredentialStore(new SecretToolKeyring(environment: session.Environment), host.Loop.Requests, log);
        var offered = store.Read(bob);
        var own = store.Read(Ann);
        store.Write(annElsewhere, "not-the-old-one");
        var stillThere = store.Read(bob);
        store.Write(bob, "old-secret");
        var moved = store.Read(bob with { User = "cy" });
        Assert.True(Drain(host, moved));
        Assert.Equal(("old-secret", "second", "old-secret", null), (offered.Text, own.Text, stillThere.Text, moved.Text));
        Assert.Equal("old-secret", keyring.Lookup(bob));
        Assert.Empty(log.Lines);
    }

    /// <summary>An entry as earlier versions stored it: keyed by the application alone.</summary>
    private static void StoreOld(SecretServiceSession session, string secret)
    {
        var start = new System.Diagnostics.ProcessStartInfo("secret-tool") { RedirectStandardInput = true, UseShellExecute = false };
        foreach (string a in new[] { "store", "--label=Tambrix", "application", "tambrix" }) start.ArgumentList.Add(a);
        foreach (var (name, value) in session.Environment) start.Environment[name] = value;
        using var tool = System.Diagnostics.Process.Start(start)!;
        tool.StandardInput.Write(secret);
        tool.StandardInput.Close();
        tool.WaitForExit();
        Assert.Equal(0, tool.ExitCode);
    }

    [Theory]
    [InlineData("tambrix-no-such-tool", null)]
    [InlineData("secret-tool", "unix:path=/nonexistent/tambrix-bus")]
    public void NoKeyringIsUnavailableNeverAnError(string tool, string? bus)
    {
        var environment = new Dictionary<string, string> { ["DISPLAY"] = "" };
        if (bus is not null) environment["DBUS_SESSION_BUS_ADDRESS"] = bus;
        var keyring = new SecretToolKeyring(tool: tool, environment: environment);
        var lookup = Assert.Throws<KeyringUnavailableException>(() => keyring.Lookup(Ann));
        Assert.Throws<KeyringUnavailableException>(() => keyring.Store(Ann, "x"));
        // The tool names itself in its own messages: the log says it once.
        Assert.DoesNotContain($"{tool}: {tool}:", lookup.Message);
    }

    [Fact]
    public void WithoutAKeyringThePasswordIsKeptForThisRunAndTheLogSaysSoOnce()
    {
        var log = new RecordingLog();
        var host = new HeadlessHost(_ => { });
        var store = new KeyringCredentialStore(null, host.Loop.Requests, log);
        var first = store.Read(Ann);
        store.Write(Ann, "secret-1");
        var second = store.Read(Ann);
        var other = store.Read(Ann with { User = "bob" });
        Assert.True(Drain(host, other));
        Assert.Null(first.Text);
        Assert.Equal("secret-1", second.Text);
        Assert.Null(other.Text);
        Assert.Single(log.Lines);
        Assert.DoesNotContain("secret-1", log.Lines[0]);
    }

    /// <summary>Runs empty frames until the request is handed over; the wait only bounds a hung keyring.</summary>
    private static bool Drain(HeadlessHost host, Request request)
    {
        var give = DateTime.UtcNow.AddSeconds(30);
        while (!request.IsDone && DateTime.UtcNow < give)
        {
            host.Step();
            if (!request.IsDone) Thread.Sleep(1);
        }
        return request.IsDone;
    }
}
