using Tambrix.Run;

namespace Tambrix;

/// <summary>
/// What happened over the whole program run, across scene loads: the program prints it as its
/// summary line and the bot's soak runs are judged by it.
/// </summary>
public sealed class GameStats
{
    public int Runs { get; set; }

    /// <summary>Lives lost, by cause ("time elapsed", "position_death", "…_death").</summary>
    public SortedDictionary<string, int> Deaths { get; } = new(StringComparer.Ordinal);

    public long BestScore { get; set; }

    /// <summary>The score of the run being played (0 until its first landing); the frame-rate benchmark waits for a score.</summary>
    public long Score { get; set; }

    public long Drops { get; set; }

    /// <summary>Whether the scene's run is in play, lost, or neither; an advert is the game's to tell (<see cref="TambrixGame.Phase"/>).</summary>
    public ScreenPhase RunPhase => current?.IsPlaying() == true ? ScreenPhase.Play : lifeLost ? ScreenPhase.Lost : ScreenPhase.Other;

    private GameStatus? current;
    private bool lifeLost;

    /// <summary>Sum of the scores of every lost life.</summary>
    public long TotalScore { get; set; }

    /// <summary>Counts what each scene's <see cref="GameStatus"/> tells; subscribe before it is added, so its first balance is counted.</summary>
    public void Follow(GameStatus gameStatus)
    {
        current = gameStatus;
        lifeLost = false;
        gameStatus.RunStarted += RunStarted;
        gameStatus.ScoreChanged += score => Score = score;
        gameStatus.DropsChanged += drops => Drops = drops;
        gameStatus.LifeLost += (cause, score) =>
        {
            lifeLost = true;
            CountDeath(cause, score);
        };
    }

    private void RunStarted()
    {
        Runs++;
        Score = 0;
        lifeLost = false;
    }

    public void CountDeath(string cause, long score)
    {
        Deaths[cause] = Deaths.TryGetValue(cause, out int n) ? n + 1 : 1;
        TotalScore += score;
        if (score > BestScore) BestScore = score;
    }
}
