namespace Tambrix.Replays;

/// <summary>One event of a recorded life: <see cref="Frame"/> counts the life's frames from 0, its first.</summary>
public readonly record struct ReplayEvent(int Frame, ReplayEventKind Kind);
