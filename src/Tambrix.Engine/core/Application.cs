namespace Tambrix.Engine;

/// <summary>Program-wide switches the game sets and the host honours.</summary>
public sealed class Application
{
    /// <summary>Frames per second the host aims for; 0 or less means no cap.</summary>
    public int TargetFrameRate { get; set; } = 60;

    public bool IsFocused { get; internal set; } = true;

    private volatile bool quitRequested;

    public bool QuitRequested => quitRequested;

    /// <summary>Ends the program after the current frame. Any thread (a termination signal asks from its own).</summary>
    public void Quit() => quitRequested = true;
}
