using Tambrix.Engine;
using Tambrix.Online;
using Tambrix.Platform.Keyring;
using Tambrix.Platform.Network;
using Tambrix.Tests.Fixtures;
using static Tambrix.Online.GameServerComm;
using static Tambrix.Tests.Online.OnlineDriver;

namespace Tambrix.Tests.Online;

/// <summary>The report of every lost life of a logged-in player, and the anonymous record with its device identifier.</summary>
public sealed class RunReportTests
{
    private readonly PeerView peer = new();

    internal static GameHost LoggedIn(PeerView peer, int deviceRecord)
    {
        var settings = new MemorySettingsStore();
        settings.SetInt("Record", deviceRecord);
        var game = Game(peer, settings);
        Submit(game, peer.Name("rae"), "password1", signIn: true);
        // The sign-in, then the account's settings and the ranking that the login opens.
        game.Answered(3);
        return game;
    }

    /// <summary>Plays a run to <paramref name="score"/> points in about <paramref name="seconds"/> and loses it by the play area.</summary>
    internal static void PlayAndLose(GameHost game, int score, double seconds)
    {
        game.StartRun();
        for (int i = 0; i < score; i++) game.LandOnNext();
        game.StepSeconds(seconds);
        game.GameStatus.Lost("position_death");
    }

    [Theory]
    [InlineData(10, 3)]
    [InlineData(2, 3)]
    public void ALostLifeIsReportedWithItsFieldsInOrder(int record, int points)
    {
        var game = LoggedIn(peer, record);
        PlayAndLose(game, points, 1.5);
        int score = (int)game.GameStatus.GetScore();
        int best = Math.Max(record, score);
        int drops = (int)game.GameStatus.Drops;
        int seconds = (int)game.GameStatus.SecondsPlayed;
        Assert.True(score > 0 && seconds > 0);
        game.Answered(3);

        var report = peer.Requests().Last(r => r.Script == "users_update_record.php");
        Assert.Equal("/Tambrix/leaderboard/users_update_record.php", report.Path);
        Assert.Equal(["username", "password", "death", "score", "drops", "best", "timePlayed"], report.Names);
        Assert.Equal([peer.Name("rae"), "password1", "position_death", score.ToString(), drops.ToString(), best.ToString(), seconds.ToString()],
            report.Fields.Select(f => f.Value));
        Assert.Equal((best, drops), (Server(game).ThisUser!.bestScore, Server(game).ThisUser!.drops));
    }

    [Fact]
    public void WithoutALoginNothingIsReported()
    {
        var game = Game(peer);
        PlayAndLose(game, 2, 0.5);
        game.StepSeconds(1.5);
        Assert.Equal(0, game.Exchanges.Count);
        Assert.Null(Server(game).ThisUser);
    }

    [Fact]
    public void TheAnonymousRecordCarriesTheDeviceAndTheRun()
    {
        var game = new GameHost(frameTime: 1f / 60f, serverUrl: peer.BaseUrl);
        var records = game.Scene.Find("RecordsCom")!.GetComponent<RecordsCom>()!;
        records.printResponse = true;
        // The record names no player; a death text of this test's own tells its request apart.
        string death = peer.Name("Bar_death");
        records.SendRecord(death, 7, 150, 10, 12);
        game.Answered();

        var entry = peer.Requests().Single();
        Assert.Equal("/Tambrix/AddRecord.php", entry.Path);
        Assert.Equal(["device", "death", "score", "drops", "record", "timePlayed"], entry.Names);
        Assert.Equal([RecordsCom.Sha256(""), death, "7", "150", "10", "12"], entry.Fields.Select(f => f.Value));
        Assert.Contains(game.Log.Lines, l => l == "info: Anonymous record reply: ok");
    }

    public static TheoryData<NetworkInterfaceInfo[], string> Interfaces() => new()
    {
        { [new("lo", []), new("eth0", [0x00, 0x1a, 0x2b, 0x3c, 0x4d, 0xfe]), new("en0", [1, 2, 3, 4, 5, 6])], "001A2B3C4DFE" },
        { [new("lo", []), new("en0", []), new("eth0", [1, 2, 3, 4, 5, 6])], "" },
        { [new("en0", [0xab, 1, 2, 3, 4, 5]), new("eth0", [1])], "AB0102030405" },
        { [], "" },
        { [new("lo", []), new("tun0", [])], "" },
    };

    [Theory]
    [MemberData(nameof(Interfaces))]
    public void TheDeviceIsTheDigestOfTheFirstAddressOrOfEn0(NetworkInterfaceInfo[] interfaces, string address)
    {
        var records = new RecordsCom
        {
            services = new GameServices
            {
                Settings = new MemorySettingsStore(),
                Log = new RecordingLog(),
                Clock = new FakeClock(),
                UrlOpener = new RecordingUrlOpener(),
                RemoteConfig = new FakeRemoteConfigService(new RequestQueue()),
                Adverts = new FakeAdverts(),
                FormClient = new ScriptedFormClient(new RequestQueue()),
                Credentials = new KeyringCredentialStore(null, new RequestQueue(), new RecordingLog()),
                NetworkInterfaces = new FakeNetworkInterfaces(interfaces),
            }
        };
        Assert.Equal(RecordsCom.Sha256(address), records.GetCryptedMacAddress());
    }

    [Theory]
    [InlineData("", "e3b0c44298fc1c149afbf4c8996fb92427ae41e4649b934ca495991b7852b855")]
    [InlineData("abc", "ba7816bf8f01cfea414140de5dae2223b00361a396177a9cb410ff61f20015ad")]
    [InlineData("é", "4a99557e4033c3539de2eb65472017cad5f9557f7a0625a09f1c3f6e2ba69c4c")]
    public void Sha256IsLowerCaseHexOfTheUtf8Bytes(string text, string digest) => Assert.Equal(digest, RecordsCom.Sha256(text));
}
