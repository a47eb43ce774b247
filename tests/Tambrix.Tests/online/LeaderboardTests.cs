using Tambrix.Engine;
using Tambrix.Online;
using Tambrix.SceneData;
using Tambrix.Tests.Fixtures;
using static Tambrix.Online.GameServerComm;
using static Tambrix.Tests.Online.OnlineDriver;
using static Tambrix.Tests.Ui.ScreenDriver;

namespace Tambrix.Tests.Online;

/// <summary>The ranking: rows, medals, the highlighted row and the player's own line; reloads and unreadable replies.</summary>
public sealed class LeaderboardTests : IClassFixture<GameServerPeer>
{
    private readonly GameServerPeer peer;

    public LeaderboardTests(GameServerPeer peer)
    {
        this.peer = peer;
        peer.Reset();
    }

    private static List<SceneObject> Rows(GameHost game) =>
        Element(game, "leaderboardList/container").Children.Where(r => r.ActiveSelf && !r.IsDestroyed).ToList();

    private static string[] Texts(SceneObject row) => row.GetComponentsInChildren<Text>().Select(t => t.Content).ToArray();

    [Fact]
    public void FiveUsersWithThePlayerSecond()
    {
        foreach (var (name, best) in new[] { ("ann", 50), ("cat", 30), ("dov", 20), ("eli", 10) }) peer.Account(name, "password1", best, best * 2);
        var game = Game(peer);
        Submit(game, "bob", "password1", signIn: true);
        // The sign-in, the account's settings and the ranking the login opens.
        game.Answered(3);
        // The account's best score on the server, as another device of the player's would have reported it.
        peer.Post("users_update_record.php", ("username", "bob"), ("password", "password1"), ("death", "x"), ("score", "1"), ("drops", "7"), ("best", "40"), ("timePlayed", "1"));
        Server(game).ThisUser!.bestScore = 44;
        Click(game, "leaderboardButton");
        Server(game).LeaderboardRequest();
        game.Answered(4);
        game.Step();

        var rows = Rows(game);
        Assert.Equal(5, rows.Count);
        Assert.Equal(["#1", "ann", "best score: 50", "drops: 100", "1"], Texts(rows[0]));
        // The player's own row: the balance on this device, not the one last reported.
        Assert.Equal(["#2", "bob", "best score: 40", $"drops: {game.Settings.GetInt("Drops")}", "2"], Texts(rows[1]));
        Assert.NotEqual(7, game.Settings.GetInt("Drops"));
        Assert.Equal(["#4", "dov", "best score: 20", "drops: 40"], Texts(rows[3]));
        Color[] medals = [LeaderboardView.FirstPlaceMedal, LeaderboardView.SecondPlaceMedal, LeaderboardView.ThirdPlaceMedal];
        for (int i = 0; i < 5; i++)
        {
            var medal = rows[i].Children[4];
            Assert.Equal(i < 3, medal.ActiveSelf);
            if (i < 3) Assert.Equal(medals[i], medal.GetComponent<Image>()!.Color);
            var expected = i == 1 ? LeaderboardView.RowColor.Color * LeaderboardView.SelectedColorForThisUser : LeaderboardView.RowColor.Color;
            Assert.Equal(expected, rows[i].GetComponent<Image>()!.Color);
        }
        // The player's own line shows the best score held in memory, not the listed one.
        Assert.Equal(("#2", "bob", "44"), (TextOf(game, "userInfo/position"), TextOf(game, "userInfo/username"), TextOf(game, "userInfo/score")));
        Assert.True(Shown(game, "userInfo/medal"));
        Assert.Equal(LeaderboardView.SecondPlaceMedal, Element(game, "userInfo/medal").GetComponent<Image>()!.Color);
        Assert.False(Shown(game, "loadingLeaderboard"));
        Assert.False(Shown(game, "errorLeaderboardMessage"));
    }

    /// <summary>Scripted replies, each load answered in turn; the player is "me".</summary>
    private static GameHost Scripted(params string?[] replies)
    {
        int next = 0;
        var game = new GameHost(frameTime: 1f / 60f, serverUrl: "http://127.0.0.1:1/", formClient: q => new ScriptedFormClient(q, (address, _) =>
            address.EndsWith("login.php") ? "[[me,1,1]]" : address.EndsWith("get_user_settings.php") ? "no_settings" : next < replies.Length ? replies[next++] : null));
        game.Step();
        Submit(game, "me", "password1");
        Click(game, "leaderboardButton");
        game.Step(3);
        return game;
    }

    private static string List(int n, string? me = null) =>
        "[" + string.Concat(Enumerable.Range(1, n).Select(i => $"[{(i == 5 && me is not null ? me : "p" + i)},{1000 - i},{i}]")) + "]";

    [Fact]
    public void TenRowsFillTheContainerAndALaterShorterLoadReplacesThemAll()
    {
        var game = Scripted(List(10), List(3));
        var rows = Rows(game);
        Assert.Equal(10, rows.Count);
        var container = Element(game, "leaderboardList/container").GetComponent<RectTransform>()!;
        Assert.Equal(10 * (LeaderboardView.RowSpacing + 140f), container.Size.Y, 3);
        Assert.All(rows.Skip(3), r => Assert.False(r.Children[4].ActiveSelf));
        // Nobody listed is the player: no row is highlighted, and the own line keeps its texts.
        Assert.All(rows, r => Assert.Equal(LeaderboardView.RowColor.Color, r.GetComponent<Image>()!.Color));
        Assert.Equal("#–", TextOf(game, "userInfo/position"));

        Server(game).LeaderboardRequest();
        game.Step(3);
        Assert.Equal(["p1", "p2", "p3"], Rows(game).Select(r => Texts(r)[1]));
        Assert.Equal(3, Element(game, "leaderboardList/container").Children.Count);
    }

    [Fact]
    public void AReplyOfFiftyThousandRecordsShowsTheBestHundredAndStillRefusesABadOneAtItsEnd()
    {
        var game = Scripted(List(50_000), List(50_000)[..^1] + "[late,x,1]]");
        var rows = Rows(game);
        Assert.Equal(Leaderboard.MaxRows, rows.Count);
        Assert.Equal(["#1", "p1"], Texts(rows[0])[..2]);
        Assert.Equal("p100", Texts(rows[^1])[1]);
        Assert.Equal(Leaderboard.MaxRows, Element(game, "leaderboardList/container").Children.Count);

        Server(game).LeaderboardRequest();
        game.Step(3);
        Assert.Equal(Leaderboard.MaxRows, Rows(game).Count);
        Assert.True(Shown(game, "errorLeaderboardMessage"));
    }

    [Theory]
    [InlineData("[[p1,1,1][p2,x,1]]")]
    [InlineData("[]")]
    [InlineData(null)]
    public void AnUnreadableOrFailedLoadKeepsTheRowsAndShowsTheError(string? second)
    {
        var game = Scripted(List(4), second);
        Server(game).LeaderboardRequest();
        Element(game, "loadingLeaderboard").SetActive(true);
        game.Step(3);
        Assert.Equal(4, Rows(game).Count);
        Assert.True(Shown(game, "errorLeaderboardMessage"));
        Assert.False(Shown(game, "loadingLeaderboard"));
        Assert.True(Shown(game, "connectionErrorUI"));
    }

    [Fact]
    public void AHundredRowsScrollWithTheWheelWithinTheirEnds()
    {
        var game = Scripted(List(100, me: "me"));
        Assert.Equal(100, Rows(game).Count);
        var view = Element(game, "leaderboardList");
        var scroll = view.GetComponent<ScrollView>()!;
        var r = view.GetComponent<RectTransform>()!.WorldRect;
        Assert.True(scroll.MaxOffset > 50 * 156f);
        Assert.Equal("#5", TextOf(game, "userInfo/position"));

        game.Host.Scroll(r.X + r.Width / 2, r.Y + r.Height / 2, -3f);
        game.Step();
        Assert.Equal(3 * 156f, scroll.Offset, 3);
        game.Host.Scroll(r.X + r.Width / 2, r.Y + r.Height / 2, 10f);
        game.Step();
        Assert.Equal(0f, scroll.Offset);
        game.Host.Scroll(r.X + r.Width / 2, r.Y + r.Height / 2, -1000f);
        game.Step();
        Assert.Equal(scroll.MaxOffset, scroll.Offset, 3);
        // The wheel elsewhere on the screen leaves the list alone.
        game.Host.Scroll(r.X + r.Width / 2, r.YMax + 40f, 5f);
        game.Step();
        Assert.Equal(scroll.MaxOffset, scroll.Offset, 3);
    }

    [Fact]
    public void TheListReachesDownTheScreenAtEitherWindowShape()
    {
        foreach (var (w, h) in new[] { (540, 960), (1080, 1080) })
        {
            var game = new GameHost(frameTime: 1f / 60f, width: w, height: h, formClient: q => new ScriptedFormClient(q));
            game.Step();
            Click(game, "leaderboardButton");
            var view = Element(game, "leaderboardList").GetComponent<RectTransform>()!;
            float top = view.WorldRect.YMax;
            Element(game, "leaderboardFrame").SetActive(true);
            game.Step();
            var r = view.WorldRect;
            // A twentieth of the screen height, in the panel's units, off its top and above the screen's bottom.
            float margin = 0.05f * h * (h / 1920f);
            Assert.Equal(top - margin, r.YMax, 1);
            Assert.Equal(margin, r.Y, 1);
            Assert.True(Element(game, "userInfo").GetComponent<RectTransform>()!.WorldRect.Y >= r.YMax - 0.5f);
        }
    }
}
