using System.Globalization;
using Tambrix.Engine;
using Tambrix.Online;
using Tambrix.Rewards;
using Tambrix.Run;

namespace Tambrix.UI;

/// <summary>
/// The one place through which the game's logic changes what the screens show: home, lost
/// screen, the number texts, the reward panel, the resume countdown, the pause button, the
/// logged-in line, the leaderboard's loading and error states and the connection-error panel.
/// It decides nothing about the game; every element is scene data.
/// </summary>
public sealed class UIEventsController : Component, IOnlineScreens, IRewardScreens, IRunScreens
{
    public SceneObject rewardScreen = null!;
    public Text saveCost = null!;
    /// <summary>The save-me offer's countdown bar.</summary>
    public UITimeDeactivator saveMeCountdown = null!;
    /// <summary>The save-me offer itself.</summary>
    public Button saveMeButton = null!;
    private uint shownSaveCost;
    public Text gameOverScoreText = null!;
    public SceneObject newRecordNotification = null!;
    public SceneObject newRecordInGame = null!;
    public SceneObject homeUI = null!;
    public SceneObject gameOverUI = null!;
    public SceneObject connectionErrorUI = null!;
    public SceneObject pauseButton = null!;

    /// <summary>The resume countdown digit; its parent is the countdown panel.</summary>
    public Text countDownText = null!;

    public IncreasingNumberAnimation rewardScreenText = null!;
    public Text streakText = null!;

    /// <summary>The streak bonus; its object shows only when a streak was completed.</summary>
    public Text streakReward = null!;

    public List<Text> recordTexts = [];
    public List<Text> dropsTexts = [];
    public List<Text> rewardTexts = [];
    public List<Text> superRewardTexts = [];

    /// <summary>The line naming the logged-in user; its object shows once a text is set.</summary>
    public Text loginAsText = null!;

    public SceneObject errorLeaderboardMessage = null!;
    public SceneObject loadingLeaderboard = null!;
    private TutorialManager tutorial = null!;
    public readonly string scoreTextDef = "";
    public readonly string recordTextDef = "High score: ";

    /// <summary>Remembers that the connection-error panel has been shown in this program run; it survives scene reloads.</summary>
    public ProgramState state = null!;

    protected override void Start() => tutorial = Owner.GetComponent<TutorialManager>()!;

    public void UpdateRecordTexts(uint record)
    {
        foreach (var t in recordTexts) t.SetNumber(record, recordTextDef);
    }

    /// <summary>Shows the balance everywhere; the continue offer looks disabled while the balance is short of its price.</summary>
    public void UpdateDropsTexts(uint drops)
    {
        SetAll(dropsTexts, drops, "");
        saveMeButton.Interactable = drops >= shownSaveCost;
    }

    public void UpdateRewardTexts(uint reward) => SetAll(rewardTexts, reward, "+");

    public void UpdateSuperRewardTexts(uint superReward) => SetAll(superRewardTexts, superReward, "+");

    public void UpdateLoginAsText(string text)
    {
        loginAsText.Owner.SetActive(true);
        loginAsText.Content = text;
    }

    /// <summary>A rewarded advert paid: the reward panel counts up to it.</summary>
    public void Reward(int reward)
    {
        rewardScreen.SetActive(true);
        rewardScreenText.SetNewNumber(reward);
    }

    /// <summary>The scene was reloaded for an immediate new run.</summary>
    public void ActivateAutoPlay() => homeUI.SetActive(false);

    public void StartPlaying()
    {
        tutorial.StartPlaying();
        homeUI.SetActive(false);
    }

    /// <summary>
    /// Fills the lost screen; <paramref name="record"/> is the record from before this run and
    /// <paramref name="streak"/> the count after it. The screen itself shows later (<see cref="GameOver"/>).
    /// </summary>
    public void Lost(uint score, uint record, uint drops, uint saveMeCost, int streak, int minStreak, int minPointsStreak, int streakRewardAmount, bool streakCompleted)
    {
        saveCost.SetNumber(saveMeCost);
        shownSaveCost = saveMeCost;
        gameOverScoreText.SetNumber(score, scoreTextDef);
        pauseButton.SetActive(false);
        if (score > record)
        {
            UpdateRecordTexts(score);
            newRecordNotification.SetActive(true);
        }
        int shown = streakCompleted ? minStreak : streak;
        Span<char> streakLine = stackalloc char[80];
        streakLine.TryWrite(CultureInfo.InvariantCulture, $"{shown}/{minStreak} {minPointsStreak}pt match streak", out int written);
        streakText.SetChars(streakLine[..written]);
        if (streakCompleted) streakReward.SetNumber(streakRewardAmount, "+");
        streakReward.Owner.SetActive(streakCompleted);
        UpdateDropsTexts(drops);
    }

    public void GameOver()
    {
        gameOverUI.SetActive(true);
        tutorial.Lost();
    }

    public void SaveMe(uint drops)
    {
        gameOverUI.SetActive(false);
        pauseButton.SetActive(true);
        UpdateDropsTexts(drops);
    }

    public void NewInGameRecord() => newRecordInGame.SetActive(true);

    public void ShowToast(string message) => ToastMessage.Show(message, this);

    public void LeaderboardDownloadComplete()
    {
        errorLeaderboardMessage.SetActive(false);
        loadingLeaderboard.SetActive(false);
    }

    /// <summary>A request failed: the leaderboard says so every time, the panel only once per program run.</summary>
    public void ConnectionErrorUI()
    {
        errorLeaderboardMessage.SetActive(true);
        loadingLeaderboard.SetActive(false);
        if (state.ConnectionErrorShown) return;
        connectionErrorUI.SetActive(true);
        state.ConnectionErrorShown = true;
    }

    /// <summary>
    /// The resume countdown: after 0.3 s, <paramref name="time"/> digits one second each, then
    /// the pause button and play. A time of 0 or less shows no digit. The caller starts it on its
    /// own component, so it ends with that component.
    /// </summary>
    public IEnumerator<Wait> WaitForResume(int time, GameStatus gameStatus)
    {
        yield return Wait.Seconds(0.3f);
        var panel = countDownText.Owner.Parent!;
        panel.SetActive(true);
        for (int i = time; i > 0; i--)
        {
            countDownText.SetNumber(i);
            yield return Wait.Seconds(1f);
        }
        panel.SetActive(false);
        pauseButton.SetActive(true);
        gameStatus.DoneResume();
    }

    private static void SetAll(List<Text> texts, uint value, string prefix)
    {
        foreach (var t in texts) t.SetNumber(value, prefix);
    }
}
