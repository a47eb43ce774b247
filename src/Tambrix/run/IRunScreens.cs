using Tambrix.Engine;

namespace Tambrix.Run;

/// <summary>The screens of a run, as the run fills and switches them.</summary>
public interface IRunScreens
{
    void UpdateRecordTexts(uint record);

    void UpdateDropsTexts(uint drops);

    /// <summary>The next run starts at once: the home screen stays hidden.</summary>
    void ActivateAutoPlay();

    void StartPlaying();

    void NewInGameRecord();

    /// <summary>Fills the lost screen; it shows a second later, with <see cref="GameOver"/>.</summary>
    void Lost(uint score, uint record, uint drops, uint saveMeCost, int streak, int minStreak, int minPointsStreak, int streakRewardAmount, bool streakCompleted);

    void GameOver();

    void SaveMe(uint drops);

    /// <summary>The resume countdown, run on the caller's component; it ends by calling <see cref="GameStatus.DoneResume"/>.</summary>
    IEnumerator<Wait> WaitForResume(int time, GameStatus gameStatus);
}
