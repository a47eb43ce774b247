using System.Globalization;
using Tambrix.Engine;
using Tambrix.Run;

namespace Tambrix.UI;

/// <summary>
/// The one place through which the game's logic changes what the screens show. Stand-in until
/// the full screens land: home, run, pause, countdown and lost screens only; no adverts, rewards,
/// leaderboard or login.
/// </summary>
public sealed class UIEventsController : Component
{
    public Text saveCost = null!;
    public Text gameOverScoreText = null!;
    public SceneObject newRecordNotification = null!;
    public SceneObject newRecordInGame = null!;
    public SceneObject homeUI = null!;
    public SceneObject gameOverUI = null!;
    public SceneObject pauseButton = null!;

    /// <summary>The resume countdown digit; its parent is the countdown panel.</summary>
    public Text countDownText = null!;

    public Text streakText = null!;

    /// <summary>The streak bonus; its object shows only when a streak was completed.</summary>
    public Text streakReward = null!;

    public List<Text> recordTexts = [];
    public List<Text> dropsTexts = [];
    private TutorialManager tutorial = null!;
    public readonly string scoreTextDef = "";
    public readonly string recordTextDef = "High score: ";

    protected override void Start() => tutorial = Owner.GetComponent<TutorialManager>()!;

    public void UpdateRecordTexts(uint record)
    {
        foreach (var text in recordTexts) text.Content = recordTextDef + Number(record);
    }

    public void UpdateDropsTexts(uint drops)
    {
        foreach (var text in dropsTexts) text.Content = Number(drops);
    }

    /// <summary>The scene was reloaded for an immediate new run.</summary>
    public void ActivateAutoPlay() => homeUI.SetActive(false);

    public void StartPlaying()
    {
        tutorial.StartPlaying();
        homeUI.SetActive(false);
    }

    /// <summary>Fills the lost screen; <paramref name="record"/> is the record from before this run. The screen itself shows later (<see cref="GameOver"/>).</summary>
    public void Lost(uint score, uint record, uint drops, uint saveMeCost, int streak, int minStreak, int minPointsStreak, int streakRewardAmount, bool streakCompleted)
    {
        saveCost.Content = Number(saveMeCost);
        gameOverScoreText.Content = scoreTextDef + Number(score);
        pauseButton.SetActive(false);
        if (score > record)
        {
            UpdateRecordTexts(score);
            newRecordNotification.SetActive(true);
        }
        int shown = streakCompleted ? minStreak : streak;
        streakText.Content = Number(shown) + "/" + Number(minStreak) + " " + Number(minPointsStreak) + "pt match streak";
        if (streakCompleted) streakReward.Content = "+" + Number(streakRewardAmount);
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

    /// <summary>The resume countdown: after 0.3 s, <paramref name="time"/> digits one second each, then play on. The caller starts it on its own component.</summary>
    public IEnumerator<Wait> WaitForResume(int time, GameStatus gameStatus)
    {
        yield return Wait.Seconds(0.3f);
        var panel = countDownText.Owner.Parent!;
        panel.SetActive(true);
        for (int i = time; i > 0; i--)
        {
            countDownText.Content = Number(i);
            yield return Wait.Seconds(1f);
        }
        panel.SetActive(false);
        pauseButton.SetActive(true);
        gameStatus.DoneResume();
    }

    private static string Number(long n) => n.ToString(CultureInfo.InvariantCulture);
}
