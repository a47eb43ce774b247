namespace Tambrix.Platform.Replays;

/// <summary>Where the player's replays are kept: the last lives and the best one.</summary>
public interface IReplayStore
{
    /// <summary>Keeps a finished life's file: among the last ones, and as the best when its score beats the best kept.</summary>
    void Keep(byte[] file, uint score);

    /// <summary>The life that ended last, in this program run or before; null when there is none.</summary>
    byte[]? Last();

    /// <summary>The best life kept; null when there is none.</summary>
    byte[]? Best();
}
