using Tambrix.Platform.Http;
using Tambrix.Tests.Fixtures;
using static Tambrix.Online.GameServerComm;
using static Tambrix.Tests.Online.OnlineDriver;
using static Tambrix.Tests.Ui.ScreenDriver;

namespace Tambrix.Tests.Online;

/// <summary>
/// A server that fails, answers garbage, hangs, floods or cuts its reply short: every exchange
/// ends in the failure reaction or the form's failure message, and a run in progress plays on.
/// </summary>
[Collection(PeerModes.Name)]
public sealed class ServerFailureTests
{
    /// <summary>
    /// The peer's slow mode takes 30 s; this limit makes it a hung server, and leaves a busy machine
    /// room to answer the rest (2 s was overrun by a plain sign-in at a load of 130 on 15 cores).
    /// </summary>
    private static readonly HttpTransport Impatient = new(TimeSpan.FromSeconds(6));

    private readonly PeerView peer = new();

    /// <summary>Whether the mode's reply still arrives as text (then the form reads it as unreadable) or not at all.</summary>
    public static TheoryData<string, bool> Modes() => new()
    {
        { "error", false },
        { "huge", false },
        { "slow", false },
        { "garbage", true },
        { "truncated", true },
    };

    [Theory]
    [MemberData(nameof(Modes))]
    public void The_automatic_login_fails_while_a_run_plays_on(string mode, bool readable)
    {
        string ivy = peer.Account("ivy", "password1", 5, 5);
        var settings = new MemorySettingsStore();
        settings.SetString("username", ivy);
        using var misbehaving = peer.Misbehave(mode);
        var game = new GameHost(frameTime: 1f / 60f, serverUrl: peer.BaseUrl, settings: settings, keyring: new MemoryKeyring("password1"), transport: Impatient);
        game.StartRun();
        game.Answered();

        Assert.Null(Server(game).ThisUser);
        Assert.Equal(!readable, Shown(game, "connectionErrorUI"));
        Assert.Equal("Some error occurred, try later!", Message(game));
        Assert.True(game.GameStatus.IsPlaying());
        Assert.True(game.Player.Owner.ActiveSelf);
        if (!readable) Assert.Contains(game.Log.Warnings, l => l.StartsWith("warn: Game server: "));
    }

    [Theory]
    [MemberData(nameof(Modes))]
    public void A_sign_in_fails_the_same_way(string mode, bool readable)
    {
        using var misbehaving = peer.Misbehave(mode);
        var game = new GameHost(frameTime: 1f / 60f, serverUrl: peer.BaseUrl, transport: Impatient);
        game.Step();
        Submit(game, peer.Name("jon"), "password1", signIn: true);
        game.Answered();
        Assert.Null(Server(game).ThisUser);
        Assert.Equal(!readable, Shown(game, "connectionErrorUI"));
        Assert.Equal("Some error occurred, try later!", Message(game));
    }

    [Theory]
    [MemberData(nameof(Modes))]
    public void A_ranking_that_cannot_be_read_shows_the_error_while_a_run_plays_on(string mode, bool _)
    {
        var game = new GameHost(frameTime: 1f / 60f, serverUrl: peer.BaseUrl, transport: Impatient);
        game.Step();
        Submit(game, peer.Name("kim"), "password1", signIn: true);
        game.Answered(2);
        Click(game, "leaderboardPanel/close");
        game.StepSeconds(0.5);
        game.StartRun();
        using var misbehaving = peer.Misbehave(mode);
        Server(game).LeaderboardRequest();
        game.Answered(3);

        Assert.True(Element(game, "errorLeaderboardMessage").ActiveSelf);
        Assert.False(Element(game, "loadingLeaderboard").ActiveSelf);
        Assert.True(Shown(game, "connectionErrorUI"));
        Assert.True(game.GameStatus.IsPlaying());
    }

    [Fact]
    public void The_memory_update_stands_when_the_report_fails()
    {
        var game = RunReportTests.LoggedIn(peer, 0);
        // Only the report's own reaction is looked at, not that of the login's exchanges before it.
        Element(game, "connectionErrorUI").SetActive(false);
        using var misbehaving = peer.Misbehave("error");
        RunReportTests.PlayAndLose(game, 2, 0.5);
        game.Answered(3);
        Assert.Equal((int)game.GameStatus.GetScore(), Server(game).ThisUser!.bestScore);
        Assert.True(Server(game).ThisUser!.bestScore > 0);
        // A run report looks at nothing: no panel, no message.
        Assert.False(Shown(game, "connectionErrorUI"));
    }

    [Fact]
    public void A_failed_anonymous_record_is_one_warning()
    {
        var game = new GameHost(frameTime: 1f / 60f, serverUrl: peer.BaseUrl);
        var records = game.Scene.Find("RecordsCom")!.GetComponent<Tambrix.Online.RecordsCom>()!;
        using var misbehaving = peer.Misbehave("error");
        records.SendRecord("time elapsed", 0, 0, 0, 0);
        game.Answered();
        Assert.Single(game.Log.Warnings, l => l.StartsWith("warn: Anonymous record: ") && l.Contains("500"));
    }

    [Theory]
    [InlineData("https://example.com/Tambrix/leaderboard/login.php", true)]
    [InlineData("http://127.0.0.1:8080/x", true)]
    [InlineData("http://localhost/x", true)]
    [InlineData("http://[::1]:9/x", true)]
    [InlineData("http://127.1.2.3/x", true)]
    [InlineData("http://example.com/x", false)]
    [InlineData("http://192.168.1.10/x", false)]
    [InlineData("ftp://127.0.0.1/x", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("", false)]
    [InlineData("login.php", false)]
    [InlineData("https://someone:secret@example.com/x", false)]
    public void Only_https_leaves_this_computer(string address, bool allowed) => Assert.Equal(allowed, HttpFormClient.Refusal(address) is null);

    [Fact]
    public void A_refusal_never_shows_a_user_name_or_password_from_the_address() =>
        Assert.DoesNotContain("secret", HttpFormClient.Refusal("http://someone:secret@example.com/x?p=secret"));

    [Fact]
    public void A_plain_http_server_elsewhere_is_refused_and_counts_as_a_failed_exchange()
    {
        var settings = new MemorySettingsStore();
        settings.SetString("username", "liv");
        var game = new GameHost(frameTime: 1f / 60f, serverUrl: "http://example.com/", settings: settings, keyring: new MemoryKeyring("password1"));
        game.Answered();
        Assert.True(Shown(game, "connectionErrorUI"));
        Assert.Contains(game.Log.Warnings, l => l.Contains("plain http is allowed only to this computer"));
        Assert.DoesNotContain(game.Log.Lines, l => l.Contains("password1"));
    }

    [Fact]
    public void Without_a_server_the_online_features_show_the_connection_error()
    {
        var game = new GameHost(frameTime: 1f / 60f);
        game.Step();
        Submit(game, "max", "password1");
        game.Answered();
        Assert.True(Shown(game, "connectionErrorUI"));
        Assert.Null(Server(game).ThisUser);

        // The panel shows once a program run; the form answers every press, visibly.
        Click(game, "connectionErrorUI/card/close");
        game.StepSeconds(1);
        Submit(game, "max", "password1");
        game.Answered(2);
        Assert.False(Shown(game, "connectionErrorUI"));
        Assert.Equal("Some error occurred, try later!", Message(game));
        Assert.True(Element(game, "errorText").GetComponent<Tambrix.Engine.Animator>()!.IsPlaying("shake"));
    }
}
