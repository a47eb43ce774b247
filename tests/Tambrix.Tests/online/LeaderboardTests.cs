using Tambrix.Desktop.Server;
using Tambrix.Engine;
using Tambrix.GameServer.Storage;
using Tambrix.Online;
using Tambrix.Platform.Http;
using Tambrix.Replays;
using Tambrix.SceneData;
using Tambrix.Tests.Fixtures;
using static Tambrix.Online.GameServerComm;
using static Tambrix.Tests.Online.OnlineDriver;
using static Tambrix.Tests.Ui.ScreenDriver;

namespace Tambrix.Tests.Online;

/// <summary>The ranking: rows, medals, the highlighted row and the player's own line; reloads and unreadable replies.</summary>
public sealed class LeaderboardTests
{
    private readonly PeerView peer = new();

    private static List<SceneObject> Rows(GameHost game) =>
        Element(game, "leaderboardList/container").Children.Where(r => r.ActiveSelf && !r.IsDestroyed).ToList();

    private static string[] Texts(SceneObject row) => row.GetComponentsInChildren<Text>().Select(t => t.Content).ToArray();

    /// <summary>The peer ranks every test's players: this test's score a million above any other's, so they are the first five.</summary>
    [Fact]
    public void FiveUsersWithThePlayerSecond()
    {
        const int Far = 1_000_000;
        var others = new[] { ("ann", 50), ("cat", 30), ("dov", 20), ("eli", 10) }.Select(a => peer.Account(a.Item1, "password1", Far + a.Item2, a.Item2 * 2)).ToArray();
        string bob = peer.Name("bob");
        var game = Game(peer);
        Submit(game, bob, "password1", signIn: true);
        // The sign-in, the account's settings and the ranking the login opens.
        game.Answered(3);
        // The account's best score on the server, as another device of the player's would have reported it.
        peer.Post("users_update_record.php", ("username", bob), ("password", "password1"), ("death", "x"), ("score", "1"), ("drops", "7"), ("best", (Far + 40).ToString()), ("timePlayed", "1"));
        Server(game).ThisUser!.bestScore = Far + 44;
        Click(game, "leaderboardButton");
        Server(game).LeaderboardRequest();
        game.Answered(4);
        game.Step();

        var rows = Rows(game);
        Assert.Equal([others[0], bob, others[1], others[2], others[3]], rows.Take(5).Select(r => Texts(r)[1]));
        Assert.Equal(["#1", others[0], "best score: 1000050", "drops: 100", "1"], Texts(rows[0]));
        // The player's own row: the balance on this device, not the one last reported.
        Assert.Equal(["#2", bob, "best score: 1000040", $"drops: {game.Settings.GetInt("Drops")}", "2"], Texts(rows[1]));
        Assert.NotEqual(7, game.Settings.GetInt("Drops"));
        Assert.Equal(["#4", others[2], "best score: 1000020", "drops: 40"], Texts(rows[3]));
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
        Assert.Equal(("#2", bob, "1000044"), (TextOf(game, "userInfo/position"), TextOf(game, "userInfo/username"), TextOf(game, "userInfo/score")));
        Assert.True(Shown(game, "userInfo/medal"));
        Assert.Equal(LeaderboardView.SecondPlaceMedal, Element(game, "userInfo/medal").GetComponent<Image>()!.Color);
        Assert.False(Shown(game, "loadingLeaderboard"));
        Assert.False(Shown(game, "errorLeaderboardMessage"));
    }

    /// <summary>Scripted replies, each load of the list answered in turn, and the place asked beyond it; the player is "me".</summary>
    private static GameHost Scripted(params string?[] replies) => Scripted(replies, place: null, out _);

    private static GameHost Scripted(string?[] replies, string? place, out ScriptedFormClient posts, bool reloadAtOnce = false)
    {
        int next = 0;
        ScriptedFormClient? client = null;
        var game = new GameHost(frameTime: 1f / 60f, serverUrl: "http://127.0.0.1:1/", formClient: q => client = new ScriptedFormClient(q, (address, _) =>
            address.EndsWith("login.php") ? "[[me,1,1]]" : address.EndsWith("get_user_settings.php") ? "no_settings"
            : address.EndsWith("get_leaderboard.php") ? (next < replies.Length ? replies[next++] : null) : address.EndsWith("get_place.php") ? place : null));
        game.Step();
        Submit(game, "me", "password1");
        Click(game, "leaderboardButton");
        if (reloadAtOnce) Server(game).LeaderboardRequest();
        game.Step(3);
        posts = client!;
        return game;
    }

    private static string List(int n, string? me = null) =>
        "[" + string.Concat(Enumerable.Range(1, n).Select(i => $"[{(i == 5 && me is not null ? me : "p" + i)},{1000 - i},{i}]")) + "]";

    private static int Asked(ScriptedFormClient posts, string script) => posts.Posts.Count(p => p.Address.EndsWith("/" + script));

    /// <summary>A place reply → the own line, or null when it is no place: then the line stays as it was and the server is not asked again.</summary>
    [Theory]
    [InlineData("[[1234,50210]]", "#1234 of 50 210")]
    [InlineData("[[101,101]]", "#101 of 101")]
    [InlineData("[[123456,1234567]]", "#123 456 of 1 234 567")]
    [InlineData("[[ 150 ,200]]", "#150 of 200")]
    [InlineData("[[0,5]]", null)]
    [InlineData("[[7,5]]", null)]
    [InlineData("[[7,x]]", null)]
    [InlineData("[[7]]", null)]
    [InlineData("[[7,9][8,9]]", null)]
    [InlineData("not_ranked", null)]
    [InlineData(null, null)]
    public void A_player_the_list_leaves_out_is_shown_the_place_the_server_tells_or_nothing_changes(string? reply, string? shown)
    {
        var game = Scripted([List(10), List(10), List(10)], reply, out var posts);
        var ask = posts.Posts.Single(p => p.Address.EndsWith("/get_place.php"));
        // Public like the list: the name and the board, never the password.
        Assert.Equal([new("username", "me"), new("board", "all")], ask.Fields);
        Assert.Equal(shown ?? "#–", TextOf(game, "userInfo/position"));
        Assert.Equal(shown is null ? "" : "me", TextOf(game, "userInfo/username"));
        Assert.False(Shown(game, "errorLeaderboardMessage"));
        Assert.False(Shown(game, "connectionErrorUI"));

        // A server that told a place is asked again with the next list; one that did not, never again this program run.
        Server(game).LeaderboardRequest();
        game.Step(3);
        game.GameStatus.BackHome(false);
        game.Step(2);
        Click(game, "leaderboardButton");
        game.Step(3);
        Assert.Equal(3, Asked(posts, "get_leaderboard.php"));
        Assert.Equal(shown is null ? 1 : 3, Asked(posts, "get_place.php"));
    }

    [Fact]
    public void A_listed_player_is_not_asked_for_a_place_and_a_place_coming_back_after_a_newer_list_is_not_shown()
    {
        Scripted([List(10, me: "me")], "[[500,600]]", out var posts);
        Assert.Equal(0, Asked(posts, "get_place.php"));

        // The first list leaves the player out, the second, asked at once, lists them fifth; the first list's place comes back last.
        var game = Scripted([List(10), List(10, me: "me")], "[[500,600]]", out posts, reloadAtOnce: true);
        Assert.Equal(1, Asked(posts, "get_place.php"));
        Assert.Equal("#5", TextOf(game, "userInfo/position"));
    }

    [Fact]
    public void Against_the_peer_which_has_no_place_script_the_own_line_stays_as_it_was_and_the_place_is_asked_once_a_program_run()
    {
        // Other tests' players share the peer's ranking too; with these fifty it is full at any rate, and never lists bob.
        for (int i = 0; i < 50; i++) peer.Account($"p{i:00}", "password1", 10 + i, 0);
        // A set-up post the peer dropped is sent again: count from here.
        int setup = peer.Requests().Count;
        var game = Game(peer);
        Submit(game, peer.Name("bob"), "password1", signIn: true);
        game.Answered(5);
        Assert.Equal(50, Rows(game).Count);
        Assert.Equal("#–", TextOf(game, "userInfo/position"));
        Assert.False(Shown(game, "boards"));
        Assert.False(Shown(game, "errorLeaderboardMessage"));
        Assert.False(Shown(game, "connectionErrorUI"));

        game.GameStatus.BackHome(false);
        game.Step(3);
        Click(game, "leaderboardButton");
        game.Answered(6);
        var scripts = game.Exchanges.Addresses.Select(a => Path.GetFileName(a)!).ToArray();
        // The settings and the list go out together after the sign-in, the place and the week's list together after
        // the list (each answered 404 by the peer). The reload asks for the list alone.
        Assert.Equal(["get_leaderboard.php", "get_place.php", "get_user_settings.php", "get_weekly_leaderboard.php", "sign_in.php"], scripts[..5].Order());
        Assert.Equal(["get_leaderboard.php"], scripts[5..]);
        // The lists' requests name nobody; the rest reached the peer.
        Assert.Equal(["get_place.php", "get_user_settings.php", "sign_in.php"], peer.Requests().Skip(setup).Select(r => r.Script).Order());
        Assert.False(Shown(game, "boards"));
    }

    [Fact]
    public async Task Against_the_games_own_server_a_player_outside_the_top_hundred_sees_their_place_among_all()
    {
        string folder = Path.Combine(Path.GetTempPath(), "tambrix-place-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            // 120 players ahead, made straight in the database: 120 sign-ins would each derive a password hash.
            using (var store = GameStores.Open("Data Source=" + Path.Combine(folder, EmbeddedServer.DatabaseFileName)))
            {
                await store.InitializeAsync();
                long now = (DateTimeOffset.UtcNow - DateTimeOffset.UnixEpoch).Ticks / 10;
                for (int i = 0; i < 120; i++)
                {
                    long id = (await store.TryCreateAccountAsync($"p{i:000}", new PasswordHash(1, [1], [2]), now))!.Value;
                    await store.RecordRunAsync(id, new RunReport("time elapsed", 5 + i, 0, 10 + i, 1), now);
                }
            }
            using var server = EmbeddedServer.Start(folder, new RecordingLog());
            // A sign-in derives a hash of 600 000 rounds: on a busy machine that outlasts the usual 5 s.
            using var patient = new HttpTransport(TimeSpan.FromSeconds(60));
            var game = new GameHost(frameTime: 1f / 60f, serverUrl: server.BaseAddress, transport: patient);
            game.Step();
            Submit(game, "vera", "password1", signIn: true);
            game.Answered(4);
            Assert.Equal(Leaderboard.MaxRows, Rows(game).Count);
            Assert.Equal(("#121 of 121", "vera"), (TextOf(game, "userInfo/position"), TextOf(game, "userInfo/username")));
            Assert.Equal("best score: 129", Texts(Rows(game)[0])[2]);
            // This week the others have played (their best run of the week scored 5 less) and vera has not.
            game.Answered(5);
            Assert.True(Shown(game, "boards"));
            // The login panel fades out over the ranking first.
            game.StepSeconds(0.5);
            Click(game, "weeklyTab");
            game.Answered(6);
            Assert.Equal(Leaderboard.MaxRows, Rows(game).Count);
            Assert.Equal("best score: 124", Texts(Rows(game)[0])[2]);
            Assert.Equal(InitUserInfo.NotRankedText, TextOf(game, "userInfo/position"));
        }
        finally
        {
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>Scripted all-time and weekly lists and places; the player is "me".</summary>
    private static GameHost Boards(string weeklyList, string weeklyPlace, out ScriptedFormClient posts)
    {
        ScriptedFormClient? client = null;
        var game = new GameHost(frameTime: 1f / 60f, serverUrl: "http://127.0.0.1:1/", formClient: q => client = new ScriptedFormClient(q, (address, fields) =>
            address.EndsWith("/login.php") ? "[[me,1,1]]" : address.EndsWith("/get_leaderboard.php") ? List(10)
            : address.EndsWith("/get_weekly_leaderboard.php") ? weeklyList
            : address.EndsWith("/get_place.php") ? (fields.Any(f => f.Value == "weekly") ? weeklyPlace : "[[1234,50210]]") : "no_settings"));
        game.Step();
        Submit(game, "me", "password1");
        game.StepSeconds(0.5);
        posts = client!;
        return game;
    }

    [Theory]
    [InlineData("[[w1,30,1][w2,20,2]]", "[[12,340]]", 2, "#12 of 340")]
    [InlineData("[[w1,30,1][w2,20,2]]", "not_ranked", 2, InitUserInfo.NotRankedText)]
    [InlineData("[]", "not_ranked", 0, InitUserInfo.NotRankedText)]
    public void The_weekly_tab_shows_this_weeks_rows_and_place_and_the_all_time_tab_brings_both_back(string weeklyList, string weeklyPlace, int rows, string place)
    {
        var game = Boards(weeklyList, weeklyPlace, out var posts);
        Assert.True(Shown(game, "boards"));
        Assert.Equal("#1234 of 50 210", TextOf(game, "userInfo/position"));
        Assert.Equal((true, false), (Shown(game, "allTimeTab/selected"), Shown(game, "weeklyTab/selected")));

        Click(game, "weeklyTab");
        game.Step(2);
        Assert.Equal(rows, Rows(game).Count);
        if (rows > 0) Assert.Equal(["#1", "w1", "best score: 30", "drops: 1"], Texts(Rows(game)[0])[..4]);
        Assert.Equal(place, TextOf(game, "userInfo/position"));
        Assert.Equal((false, true), (Shown(game, "allTimeTab/selected"), Shown(game, "weeklyTab/selected")));

        Click(game, "allTimeTab");
        game.Step(2);
        Assert.Equal(10, Rows(game).Count);
        Assert.Equal("#1234 of 50 210", TextOf(game, "userInfo/position"));
        // Each board's place was asked once, and the lists once each: switching asks nothing.
        Assert.Equal((1, 1, 2), (Asked(posts, "get_leaderboard.php"), Asked(posts, "get_weekly_leaderboard.php"), Asked(posts, "get_place.php")));
    }

    [Fact]
    public void The_player_listed_this_week_has_the_weeks_place_and_medal_on_the_own_line()
    {
        var game = Boards("[[w1,30,1][me,20,2]]", "not_ranked", out var posts);
        Click(game, "weeklyTab");
        game.Step(2);
        Assert.Equal("#2", TextOf(game, "userInfo/position"));
        Assert.True(Shown(game, "userInfo/medal"));
        Assert.Equal(1, Asked(posts, "get_place.php"));
        Click(game, "allTimeTab");
        game.Step(2);
        Assert.Equal("#1234 of 50 210", TextOf(game, "userInfo/position"));
        Assert.False(Shown(game, "userInfo/medal"));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("[[w1,x,1]]")]
    [InlineData("no_such_script")]
    public void Without_a_readable_weekly_ranking_there_are_no_tabs_and_it_is_not_asked_again(string? weeklyList)
    {
        var game = Boards(weeklyList!, "not_ranked", out var posts);
        Assert.False(Shown(game, "boards"));
        Assert.False(Shown(game, "errorLeaderboardMessage"));
        Assert.False(Shown(game, "connectionErrorUI"));
        game.GameStatus.BackHome(false);
        game.Step(2);
        Click(game, "leaderboardButton");
        game.Step(3);
        Assert.Equal((2, 1), (Asked(posts, "get_leaderboard.php"), Asked(posts, "get_weekly_leaderboard.php")));
        Assert.False(Shown(game, "boards"));
    }

    [Fact]
    public void Watch_my_best_plays_the_best_life_kept_and_cannot_be_pressed_while_none_kept_can_be_played()
    {
        var replays = new MemoryReplays();
        var game = new GameHost(frameTime: 1f / 60f, serverUrl: "http://127.0.0.1:1/", replays: replays, formClient: q => new ScriptedFormClient(q, (address, _) =>
            address.EndsWith("login.php") ? "[[me,1,1]]" : address.EndsWith("get_leaderboard.php") ? List(10, me: "me") : "no_settings"));
        game.Step();
        Submit(game, "me", "password1");
        // The login panel fades out over the ranking.
        game.StepSeconds(0.5);
        Assert.True(Shown(game, "userInfo/watchBest"));
        Assert.False(ButtonOf(game, "userInfo/watchBest").Interactable);

        foreach (var (version, playable) in new[] { ("0.0.0-other", false), (TambrixGame.Version, true) })
        {
            replays.BestFile = ReplayFile.Write(BestLife(version));
            // The panel asks again each time it opens.
            Click(game, "leaderboardPanel/close");
            game.StepSeconds(1);
            Click(game, "leaderboardButton");
            Assert.Equal(playable, ButtonOf(game, "userInfo/watchBest").Interactable);
        }
        Click(game, "userInfo/watchBest");
        var watched = game.Game.TakeWatch();
        Assert.Equal((21u, "time elapsed", 601), (watched?.Score, watched?.Cause, watched?.Frames));
    }

    private static Replay BestLife(string version) => new()
    {
        GameVersion = version,
        ScreenWidth = 540,
        ScreenHeight = 960,
        RandomState = [1, 2, 3, 4],
        Milestones = [5, 10, 20, 30, 40, 50, 60],
        StreakBefore = 0,
        RecordBefore = 0,
        StartedFromRoutine = false,
        Events = [new ReplayEvent(150, ReplayEventKind.Tap)],
        Score = 21,
        Cause = "time elapsed",
        Frames = 601,
        DropsGained = 3,
    };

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
