namespace Tambrix.Playfield;

/// <summary>
/// The run, as the playfield sees it: whether it is playing or paused, its score and the play
/// area's size; told of each landing and of the end of the life.
/// </summary>
public interface IRun
{
    bool IsPlaying();

    bool IsPause();

    uint GetScore();

    /// <summary>Half the width of the play area: the view's half-width, never more than 4.</summary>
    float HalfCameraWidth { get; }

    float HalfCameraHeight { get; }

    /// <summary>The player has landed on a new ring; <paramref name="ring"/> is the ring it left.</summary>
    void IncreaseScore(CircleAnimationController ring);

    /// <summary>Time played counts only away from the starting and save-me rings.</summary>
    void PlayerLandedOn(bool startOrRestartCircle);

    /// <summary>Ends the current life; <paramref name="deb"/> is the cause of death.</summary>
    void Lost(string deb);
}
