using Tambrix.Engine;

namespace Tambrix.UI;

/// <summary>Stand-in until the tutorial lands: no hints, no pages.</summary>
public sealed class TutorialManager : Component
{
    public void StartPlaying() { }

    public void Lost() { }
}
