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
    [Fact]
    public void TheSecretServiceKeepsThePasswordExactlyAndReplacesIt()
    {
        if (!SecretServiceSession.ToolsPresent(out string missing))
        {
            Assert.True(Environment.GetEnvironmentVariable("TAMBRIX_REQUIRE_KEYRING") != "1",
                $"TAMBRIX_REQUIRE_KEYRING=1 but {missing} is not installed: apt-get install -y gnome-keyring libsecret-tools dbus");
            return;
        }
        using var session = SecretServiceSession.Start();
        var keyring = new SecretToolKeyring(environment: session.Environment);
        Assert.Null(keyring.Lookup());
        const string tricky = "pässwörd with spaces, \"quotes\" and $(a shell)\nsecond line ";
        keyring.Store(tricky);
        Assert.Equal(tricky, keyring.Lookup());
        keyring.Store("second");
        Assert.Equal("second", keyring.Lookup());

        // Through the store: off the main thread, handed back in a later frame.
        var log = new RecordingLog();
        var host = new HeadlessHost(_ => { });
        var store = new KeyringCredentialStore(new SecretToolKeyring(environment: session.Environment), host.Loop.Requests, log);
        var write = store.Write("third");
        var read = store.Read();
        Assert.True(Drain(host, read));
        Assert.True(write.IsDone);
        Assert.Equal("third", read.Text);
        Assert.Empty(log.Lines);
    }

    [Theory]
    [InlineData("tambrix-no-such-tool", null)]
    [InlineData("secret-tool", "unix:path=/nonexistent/tambrix-bus")]
    public void NoKeyringIsUnavailableNeverAnError(string tool, string? bus)
    {
        var environment = new Dictionary<string, string> { ["DISPLAY"] = "" };
        if (bus is not null) environment["DBUS_SESSION_BUS_ADDRESS"] = bus;
        var keyring = new SecretToolKeyring(tool: tool, environment: environment);
        Assert.Throws<KeyringUnavailableException>(() => keyring.Lookup());
        Assert.Throws<KeyringUnavailableException>(() => keyring.Store("x"));
    }

    [Fact]
    public void WithoutAKeyringThePasswordIsKeptForThisRunAndTheLogSaysSoOnce()
    {
        var log = new RecordingLog();
        var host = new HeadlessHost(_ => { });
        var store = new KeyringCredentialStore(null, host.Loop.Requests, log);
        var first = store.Read();
        store.Write("secret-1");
        var second = store.Read();
        Assert.True(Drain(host, second));
        Assert.Null(first.Text);
        Assert.Equal("secret-1", second.Text);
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
