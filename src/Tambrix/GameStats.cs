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

    /// <summary>Sum of the scores of every lost life.</summary>
    public long TotalScore { get; set; }

    /// <summary>Counts what each scene's <see cref="GameStatus"/> tells; subscribe before it is added, so its first balance is counted.</summary>
    public void Follow(GameStatus gameStatus)
    {
        gameStatus.RunStarted += RunStarted;
        gameStatus.ScoreChanged += score => Score = score;
        gameStatus.DropsChanged += drops => Drops = drops;
        gameStatus.LifeLost += CountDeath;
    }

    private void RunStarted()
    {
        Runs++;
        Score = 0;
    }

    public void CountDeath(string cause, long score)
    {
        Deaths[cause] = Deaths.TryGetValue(cause, out int n) ? n + 1 : 1;
        TotalScore += score;
        if (score > BestScore) BestScore = score;
    }
}
