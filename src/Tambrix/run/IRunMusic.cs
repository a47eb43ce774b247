namespace Tambrix.Run;

/// <summary>The run's music: changed as a run starts, is lost and is resumed.</summary>
public interface IRunMusic
{
    void StartPlaying();

    void Lost();

    void Resume();
}
