using System.Globalization;
using Tambrix.Engine;
using static Tambrix.Online.GameServerComm;

namespace Tambrix.Online;

/// <summary>
/// The ranking list: asks for the leaderboard once, before its first frame, and builds one row
/// per listed user (the first <see cref="MaxRows"/>) from the row template, with medals for the first three places and the
/// logged-in user's row highlighted. A reply that cannot be read leaves the rows already shown.
/// </summary>
public sealed class Leaderboard : Component, LeaderboardListener
{
    /// <summary>The ranking shows the best hundred; a longer reply is read, not built (one row costs a frame's worth of objects).</summary>
    public const int MaxRows = 100;

    /// <summary>
    /// One row: an image (the background); child 4 the medal image, inactive, with a text child;
    /// its first four active texts in hierarchy order are place, name, best score and drops.
    /// </summary>
    public Template rowTemplate = null!;

    /// <summary>Parent of the rows; its vertical layout stacks them.</summary>
    public RectTransform container = null!;

    public InitUserInfo userInfoManager = null!;
    public Color selectedColorForThisUser = Color.White;
    public Color firstPlaceMedal = Color.White;
    public Color secondPlaceMedal = Color.White;
    public Color thirdPlaceMedal = Color.White;

    /// <summary>The place number's colour on each medal.</summary>
    public Color firstPlaceInk = Color.Black;
    public Color secondPlaceInk = Color.Black;
    public Color thirdPlaceInk = Color.Black;

    /// <summary>The two boards' tabs, shown once the server has sent this week's ranking; each has a mark shown while it is selected.</summary>
    public SceneObject? boardTabs;
    public Button? allTimeTab;
    public Button? weeklyTab;
    public SceneObject? allTimeMark;
    public SceneObject? weeklyMark;

    private IOnlineScreens uIEventsController = null!;
    private readonly List<Text> rowTexts = [];
    private readonly Board allTime = new(false);
    private readonly Board weekly = new(true);
    private bool weeklyAsked;

    /// <summary>The board shown: the all-time one until the player picks this week's.</summary>
    private Board shown;

    public Leaderboard() => shown = allTime;

    /// <summary>This week's ranking is shown instead of the all-time one.</summary>
    public bool WeeklyShown => shown == weekly;

    internal GameServerComm Server { get; private set; } = null!;

    protected override void Start()
    {
        Server = Scene.FindWithTag("SceneController")!.GetComponent<GameServerComm>()!;
        Server.AddLeaderboardListener(this);
        Server.LeaderboardRequest();
        uIEventsController = Scene.FindWithTag("SceneController")!.GetComponent<IOnlineScreens>()!;
        allTimeTab?.OnClick.AddListener(() => Select(allTime));
        weeklyTab?.OnClick.AddListener(() => Select(weekly));
    }

    public void LeaderboardReady(UserInfo[]? usersLeaderboard)
    {
        if (usersLeaderboard is null)
        {
            uIEventsController.ConnectionErrorUI();
            return;
        }
        Arrived(allTime, usersLeaderboard);
        // This week's ranking is asked for once the list has come, and only once: the tabs show if the server has one.
        if (weeklyAsked) return;
        weeklyAsked = true;
        Server.WeeklyLeaderboardRequest(WeeklyLeaderboardReady);
    }

    /// <summary>This week's ranking has come: the tabs show, and it is built when it is the board shown.</summary>
    public void WeeklyLeaderboardReady(UserInfo[] users)
    {
        boardTabs?.SetActive(true);
        Arrived(weekly, users);
    }

    private void Arrived(Board board, UserInfo[] users)
    {
        board.users = users;
        board.place = null;
        board.unranked = false;
        int load = ++board.loads;
        if (board == shown) SetUpLeaderboard(users);
        // The list is only the top: a player it leaves out may still learn their place from the server.
        if (Server.ThisUser is not { } me || Lists(users, me.username)) return;
        Server.PlaceRequest(board.weekly, place =>
        {
            if (load != board.loads) return;
            board.place = place;
            board.unranked = place is null;
            if (board == shown) ShowPlace(board);
        });
    }

    /// <summary>A tab pressed: the other board's rows, and the player's own line for it.</summary>
    private void Select(Board board)
    {
        allTimeMark?.SetActive(board == allTime);
        weeklyMark?.SetActive(board == weekly);
        if (board == shown) return;
        shown = board;
        // The line said where the player stands on the other board.
        userInfoManager.Clear();
        if (board.users is not { } users) return;
        SetUpLeaderboard(users);
        ShowPlace(board);
    }

    private void ShowPlace(Board board)
    {
        if (board.place is { } place) userInfoManager.InitOutsideList(place);
        else if (board.unranked) userInfoManager.InitNotRanked();
    }

    public void SetUpLeaderboard(UserInfo[] leaderboard)
    {
        uIEventsController.LeaderboardDownloadComplete();
        RemoveAllElementsInLeaderboard();
        float spacing = container.Owner.GetComponent<VerticalLayout>()?.Spacing ?? 0f;
        float rowHeight = RectTransform.Of(Scene.Prototype(rowTemplate)).Size.Y;
        container.SetSizeWithCurrentAnchors(RectAxis.Horizontal, container.Size.X);
        container.SetSizeWithCurrentAnchors(RectAxis.Vertical, (spacing + rowHeight) * leaderboard.Length);
        var me = Server.ThisUser;
        for (int i = 0; i < leaderboard.Length; i++)
        {
            var user = leaderboard[i];
            int place = i + 1;
            var row = Scene.Instantiate(rowTemplate, default, default, container.Owner);
            row.Transform.LocalPosition = default;
            if (place <= 3)
            {
                var medal = row.Children[4];
                medal.SetActive(true);
                medal.GetComponent<Image>()!.Color = MedalColor(place);
                var number = medal.Children[0].GetComponent<Text>()!;
                number.Content = Number(place);
                number.Color = place switch { 1 => firstPlaceInk, 2 => secondPlaceInk, _ => thirdPlaceInk };
            }
            rowTexts.Clear();
            CollectActiveTexts(row, rowTexts);
            rowTexts[0].Content = "#" + Number(place);
            rowTexts[1].Content = user.username;
            rowTexts[2].Content = "best score: " + Number(user.bestScore);
            rowTexts[3].Content = "drops: " + Number(user.drops);
            if (me is not null && string.Equals(user.username, me.username, StringComparison.Ordinal))
            {
                // The server learns of drops with each reported run; the player's own row shows
                // the balance this device holds now, as the home screen does.
                rowTexts[3].Content = "drops: " + Number(Server.account.DeviceDrops);
                var background = row.GetComponent<Image>()!;
                background.Color *= selectedColorForThisUser;
                userInfoManager.Init(place);
            }
        }
    }

    public void RemoveAllElementsInLeaderboard()
    {
        var rows = container.Owner.Children;
        for (int i = 0; i < rows.Count; i++)
        {
            // Hidden at once: the destroy waits for the end of the frame, the layout and the drawing do not.
            rows[i].SetActive(false);
            Scene.Destroy(rows[i]);
        }
    }

    internal Color MedalColor(int place) => place switch
    {
        1 => firstPlaceMedal,
        2 => secondPlaceMedal,
        _ => thirdPlaceMedal,
    };

    /// <summary>One board's last list and what the server told of the player's place on it.</summary>
    private sealed class Board(bool weekly)
    {
        public readonly bool weekly = weekly;
        public UserInfo[]? users;
        public RankingPlace? place;
        public bool unranked;

        /// <summary>Counts the lists that arrived, so a place asked for an older one is not shown over a newer one.</summary>
        public int loads;
    }

    private static bool Lists(UserInfo[] users, string name)
    {
        foreach (var user in users)
            if (string.Equals(user.username, name, StringComparison.Ordinal)) return true;
        return false;
    }

    /// <summary>Each object's texts before its children's, children in order, active ones only.</summary>
    private static void CollectActiveTexts(SceneObject o, List<Text> texts)
    {
        if (!o.ActiveSelf) return;
        var components = o.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Text { Enabled: true } t) texts.Add(t);
        var children = o.Children;
        for (int i = 0; i < children.Count; i++) CollectActiveTexts(children[i], texts);
    }

    private static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);
}
