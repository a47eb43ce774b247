namespace Tambrix.Engine;

/// <summary>Program-wide switches the game sets and the host honours.</summary>
public sealed class Application
{
    /// <summary>Frames per second the host aims for; 0 or less means no cap.</summary>
    public int TargetFrameRate { get; set; } = 60;

    public bool IsFocused { get; internal set; } = true;

    public bool QuitRequested { get; private set; }

    public void Quit() => QuitRequested = true;
}
