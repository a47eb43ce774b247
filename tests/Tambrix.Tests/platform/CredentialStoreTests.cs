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
    public void The_secret_service_keeps_an_entry_per_server_and_user_exactly_and_moves_the_old_one_only_when_it_fits()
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
    public void No_keyring_is_unavailable_never_an_error(string tool, string? bus)
    {
        var environment = new Dictionary<string, string> { ["DISPLAY"] = "" };
        if (bus is not null) environment["DBUS_SESSION_BUS_ADDRESS"] = bus;
        var keyring = new SecretToolKeyring(tool: tool, environment: environment);
        var lookup = Assert.Throws<KeyringUnavailableException>(() => keyring.Lookup(Ann));
        Assert.Throws<KeyringUnavailableException>(() => keyring.Store(Ann, "x"));
        // The tool names itself in its own messages: the log says it once.
        Assert.DoesNotContain($"{tool}: {tool}:", lookup.Message);
    }

    /// <summary>A stand-in for the keyring tool: a shell script that notes its process id, then does <paramref name="body"/>.</summary>
    private static string FakeTool(TempFolder folder, string body)
    {
        string path = folder.File("secret-tool");
        File.WriteAllText(path, $"#!/bin/sh\necho $$ > '{folder.File("pid")}'\n{body}\n");
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(path, (UnixFileMode)0x1C0 /* rwx------ */);
        return path;
    }

    [Fact]
    public void Without_a_session_bus_the_tool_is_never_started()
    {
        if (!OperatingSystem.IsLinux()) return;
        using var folder = new TempFolder();
        var keyring = new SecretToolKeyring(tool: FakeTool(folder, "echo found"), environment: new Dictionary<string, string> { ["DBUS_SESSION_BUS_ADDRESS"] = "" });

        var refused = Assert.Throws<KeyringUnavailableException>(() => keyring.Lookup(Ann));

        Assert.Contains("DBUS_SESSION_BUS_ADDRESS", refused.Message);
        Assert.False(File.Exists(folder.File("pid")));
    }

    [Theory]
    [InlineData("head -c 20000000 /dev/zero | tr '\\0' a")]
    [InlineData("head -c 20000000 /dev/zero | tr '\\0' a >&2; exit 3")]
    public void A_tool_that_floods_its_answer_is_cut_off_and_counts_as_no_keyring(string body)
    {
        if (!OperatingSystem.IsLinux()) return;
        using var folder = new TempFolder();
        var keyring = new SecretToolKeyring(tool: FakeTool(folder, body), environment: new Dictionary<string, string> { ["DBUS_SESSION_BUS_ADDRESS"] = "unix:path=/nonexistent" });

        var refused = Assert.Throws<KeyringUnavailableException>(() => keyring.Lookup(Ann));

        Assert.Contains($"more than {SecretToolKeyring.MaxAnswerChars} characters", refused.Message);
    }

    [Fact]
    public async Task A_tool_that_hangs_is_ended_when_the_game_quits()
    {
        if (!OperatingSystem.IsLinux()) return;
        using var folder = new TempFolder();
        var keyring = new SecretToolKeyring(tool: FakeTool(folder, "exec sleep 300"), environment: new Dictionary<string, string> { ["DBUS_SESSION_BUS_ADDRESS"] = "unix:path=/nonexistent" });
        var lookup = Task.Run(() => keyring.Lookup(Ann));
        // The script writes its id before it sleeps; the wait only bounds a tool that never started.
        Assert.True(SpinWait.SpinUntil(() => File.Exists(folder.File("pid")) && File.ReadAllText(folder.File("pid")).EndsWith('\n'), TimeSpan.FromSeconds(30)));
        int pid = int.Parse(File.ReadAllText(folder.File("pid")).Trim(), System.Globalization.CultureInfo.InvariantCulture);

        // The tool may write its id before the game has noted it as running: quitting again until the lookup ends.
        Assert.True(SpinWait.SpinUntil(() =>
        {
            SecretToolKeyring.KillRunning();
            return lookup.IsCompleted;
        }, TimeSpan.FromSeconds(30)), "the lookup still waits on a killed tool");
        await Assert.ThrowsAsync<KeyringUnavailableException>(() => lookup);
        Assert.False(Directory.Exists($"/proc/{pid}") && !File.ReadAllText($"/proc/{pid}/stat").Contains(") Z ", StringComparison.Ordinal), "the tool outlived the game");
    }

    [Fact]
    public void Without_a_keyring_the_password_is_kept_for_this_run_and_the_log_says_so_once()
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
