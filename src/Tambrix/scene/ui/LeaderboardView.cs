using System.Numerics;
using Tambrix.Engine;
using Tambrix.Online;
using Tambrix.UI;
using static Tambrix.SceneData.UiKit;

namespace Tambrix.SceneData;

/// <summary>
/// The ranking inside the leaderboard frame: the player's own line at the top, and below it the
/// list, one row per player, which scrolls with the mouse wheel and stretches down the screen.
/// </summary>
internal static class LeaderboardView
{
    public static readonly Color FirstPlaceMedal = Color.FromBytes(0xE3, 0xB3, 0x1C);
    /// <summary>Dark enough to stand off the player's own highlighted row in the light theme (3:1 and more).</summary>
    public static readonly Color SecondPlaceMedal = Color.FromBytes(0x5E, 0x65, 0x6F);
    public static readonly Color ThirdPlaceMedal = Color.FromBytes(0xC2, 0x78, 0x3A);

    /// <summary>A faint fill in the theme's foreground, so rows show in the light and the dark theme.</summary>
    public static readonly Paint RowColor = Faint;

    /// <summary>Multiplies the row: tints it blue and makes the faint fill nearly twice as strong, so the player's own row stands out in either theme while its texts keep 4.5:1.</summary>
    public static readonly Color SelectedColorForThisUser = new(0.55f, 0.8f, 1f, 1.8f);

    /// <summary>
    /// The place number on each medal, in either theme: dark on gold and bronze, light on the
    /// darker silver, each 4.5:1 or better on its medal.
    /// </summary>
    public static readonly Color FirstPlaceInk = Color.FromBytes(0x1A, 0x1B, 0x20);
    public static readonly Color SecondPlaceInk = Palette.Background;
    public static readonly Color ThirdPlaceInk = FirstPlaceInk;

    public const float RowSpacing = 16f;

    private static readonly Vector2 RowSize = new(960f, 140f);

    public static readonly Template RowTemplate = new("leaderboardRow", BuildRow);

    /// <param name="watchBest">Plays the best life kept on this device, in the window.</param>
    /// <param name="canWatchBest">Whether there is such a life this version can play.</param>
    public static Leaderboard Build(SceneObject frame, GameServerComm server, Action watchBest, Func<bool> canWatchBest)
    {
        // The boards, above everything they switch; hidden until the server proves it has a weekly one.
        var tabs = Box(frame, "boards", Top, new Vector2(0f, -45f), new Vector2(960f, 90f));
        var (allTimeTab, allTimeMark) = Tab(tabs, "allTimeTab", -242f, "All time");
        var (weeklyTab, weeklyMark) = Tab(tabs, "weeklyTab", 242f, "This week");
        weeklyMark.SetActive(false);
        tabs.SetActive(false);

        // Three rows on the left (who, where, how well) and the player's two actions stacked on the
        // right: a place as long as "#1234 of 50 210" and a name of 24 letters both keep their own
        // row, and every text stays at its size even in the smallest window.
        var line = Box(frame, "userInfo", Top, new Vector2(0f, -240f), new Vector2(960f, 250f));
        Painted(line.AddComponent(new Image { Shape = ImageShape.RoundedRectangle, CornerRadius = 30f, RaycastTarget = false }), Faint);
        var name = Label(line, "username", Centre, new Vector2(-180f, 75f), new Vector2(540f, 76f), "", 48, Ink, bold: true, Alignment.MiddleLeft);
        var position = Label(line, "position", Centre, new Vector2(-225f, 0f), new Vector2(450f, 70f), "#–", 44, Ink, bold: true, Alignment.MiddleLeft);
        // Only the first three have a medal, and their place is short: it follows "#1" to "#3".
        var medal = Box(position.Owner, "medal", new Vector2(0f, 0.5f), new Vector2(115f, 0f), new Vector2(64f));
        var medalImage = medal.AddComponent(new Image { Shape = ImageShape.Disc, RaycastTarget = false });
        medal.SetActive(false);
        Label(line, "scoreCaption", Centre, new Vector2(-350f, -75f), new Vector2(200f, 60f), "best score", 36, Ink.WithAlpha(0.8f), alignment: Alignment.MiddleLeft);
        var score = Label(line, "score", Centre, new Vector2(-75f, -75f), new Vector2(330f, 60f), "", 44, Ink, bold: true, Alignment.MiddleLeft);
        var watch = TextButton(line, "watchBest", Centre, new Vector2(285f, 55f), new Vector2(350f, 90f), "Watch my best", Faint, Ink, 36);
        watch.OnClick.AddListener(watchBest);
        // Asked each time the panel opens: a life may have beaten the best since.
        line.AddComponent(new ActionOnEnable { enableEvent = () => watch.Interactable = canWatchBest() });
        // The only way to switch accounts: the device keeps its record and drops, the keyring forgets the password.
        var logOut = TextButton(line, "logOutButton", Centre, new Vector2(285f, -55f), new Vector2(350f, 90f), "Log out", Faint, Ink, 36);
        logOut.OnClick.AddListener(server.LogOut);

        var view = Box(frame, "leaderboardList", Top, new Vector2(0f, -1040f), new Vector2(960f, 1300f));
        view.AddComponent(new RectMask());
        var rows = view.CreateChild("container");
        var container = rows.AddComponent(new RectTransform { AnchorMin = new Vector2(0f, 1f), AnchorMax = Vector2.One, Pivot = new Vector2(0.5f, 1f), SizeDelta = Vector2.Zero });
        rows.AddComponent(new VerticalLayout { Spacing = RowSpacing });
        view.AddComponent(new ScrollView { Content = container, NotchDistance = RowSize.Y + RowSpacing });
        view.AddComponent(new LeaderboardAdaptToScreen());
        var own = view.AddComponent(new InitUserInfo { usernameText = name, scoreText = score, positionText = position, medal = medalImage });
        return view.AddComponent(new Leaderboard
        {
            rowTemplate = RowTemplate,
            container = container,
            userInfoManager = own,
            selectedColorForThisUser = SelectedColorForThisUser,
            firstPlaceMedal = FirstPlaceMedal,
            secondPlaceMedal = SecondPlaceMedal,
            thirdPlaceMedal = ThirdPlaceMedal,
            boardTabs = tabs,
            allTimeTab = allTimeTab,
            weeklyTab = weeklyTab,
            allTimeMark = allTimeMark,
            weeklyMark = weeklyMark,
            firstPlaceInk = FirstPlaceInk,
            secondPlaceInk = SecondPlaceInk,
            thirdPlaceInk = ThirdPlaceInk,
        });
    }

    /// <summary>A board's tab: a faint button with a bar in the ink along its foot while it is the board shown.</summary>
    private static (Button tab, SceneObject mark) Tab(SceneObject parent, string name, float x, string caption)
    {
        var tab = TextButton(parent, name, Centre, new Vector2(x, 0f), new Vector2(470f, 90f), caption, Faint, Ink, 40);
        var mark = Box(tab.Owner, "selected", Bottom, new Vector2(0f, 8f), new Vector2(300f, 8f));
        Painted(mark.AddComponent(new Image { Shape = ImageShape.RoundedRectangle, CornerRadius = 4f, RaycastTarget = false }), Ink);
        return (tab, mark);
    }

    /// <summary>Children in the order the list expects: place, name, best score, drops, then the medal with its number.</summary>
    private static SceneObject BuildRow(Scene scene)
    {
        var row = scene.CreateObject("row");
        row.AddComponent(new RectTransform { SizeDelta = RowSize });
        Painted(row.AddComponent(new Image { Shape = ImageShape.RoundedRectangle, CornerRadius = 28f, RaycastTarget = false }), RowColor);
        Label(row, "place", Centre, new Vector2(-300f, 0f), new Vector2(120f, 80f), "", 44, Ink, bold: true);
        Label(row, "username", Centre, new Vector2(90f, 28f), new Vector2(640f, 64f), "", 46, Ink, bold: true, Alignment.MiddleLeft);
        Label(row, "bestScore", Centre, new Vector2(-40f, -32f), new Vector2(380f, 56f), "", 36, Ink.WithAlpha(0.9f), alignment: Alignment.MiddleLeft);
        Label(row, "drops", Centre, new Vector2(290f, -32f), new Vector2(260f, 56f), "", 36, Ink.WithAlpha(0.9f), alignment: Alignment.MiddleLeft);
        var medal = Box(row, "medal", Centre, new Vector2(-410f, 0f), new Vector2(80f));
        medal.AddComponent(new Image { Shape = ImageShape.Disc, RaycastTarget = false });
        Label(medal, "number", Centre, Vector2.Zero, new Vector2(70f), "", 40, Paint.Fixed(FirstPlaceInk), bold: true);
        medal.SetActive(false);
        return row;
    }
}
