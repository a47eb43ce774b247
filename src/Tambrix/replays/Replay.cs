namespace Tambrix.Replays;

/// <summary>
/// One life, from the press of play to its death: everything its course depends on, and how it
/// ended. A life's frames are steps of the fixed length (or frames that passed no time, kept as
/// <see cref="ReplayEventKind.Still"/> events); the drawing, the sound and the interface around
/// the run are not part of it.
/// </summary>
public sealed class Replay
{
    /// <summary>The game's version: a file from another is refused, never misplayed.</summary>
    public required string GameVersion { get; init; }

    /// <summary>The screen in pixels: it sets the play area's width and where the interface sits.</summary>
    public required int ScreenWidth { get; init; }

    public required int ScreenHeight { get; init; }

    /// <summary>The shared generator's state as the life began.</summary>
    public required uint[] RandomState { get; init; }

    /// <summary>The spawner's difficulty milestones in force (designer values, or the operators' tuned ones).</summary>
    public required int[] Milestones { get; init; }

    /// <summary>Good runs in a row before this one: the streak reward is part of the drops gained.</summary>
    public required int StreakBefore { get; init; }

    /// <summary>The record before the life: beating it shows the in-run mark, whose sound is a random draw.</summary>
    public required uint RecordBefore { get; init; }

    /// <summary>The life began with the automatic start after a scene load (a routine) rather than a press before the frame's updates.</summary>
    public required bool StartedFromRoutine { get; init; }

    public required IReadOnlyList<ReplayEvent> Events { get; init; }

    public required uint Score { get; init; }

    public required string Cause { get; init; }

    /// <summary>Frames of the life, its last (the one it died in) included.</summary>
    public required int Frames { get; init; }

    public required uint DropsGained { get; init; }
}
