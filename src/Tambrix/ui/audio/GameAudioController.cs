using Tambrix.Engine;

namespace Tambrix.UI;

/// <summary>Stand-in until the music lands: the run's moments are heard through the effects alone.</summary>
public sealed class GameAudioController : Component
{
    public void StartPlaying() { }

    public void Lost() { }

    public void Resume() { }
}
