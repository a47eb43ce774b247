namespace Tambrix.Replays;

/// <summary>What happened at a step of a recorded life, beyond the steps themselves.</summary>
public enum ReplayEventKind : byte
{
    /// <summary>A tap for the game (pointer or space): played back as a space press.</summary>
    Tap = 1,

    /// <summary>A frame that passed no time (the window unfocused): played back as one too.</summary>
    Still = 2,

    FocusLost = 3,

    FocusGained = 4,

    /// <summary>The pause button, pressed before the frame's components ran.</summary>
    PauseButton = 5,

    /// <summary>Escape, which pauses from within the frame.</summary>
    PauseKey = 6,

    /// <summary>The pause screen's "Resume", which counts 3, 2, 1 and plays on.</summary>
    ResumeButton = 7,
}
