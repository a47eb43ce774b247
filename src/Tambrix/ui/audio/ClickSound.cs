using Tambrix.Engine;

namespace Tambrix.UI;

/// <summary>
/// The click every button makes. The scene binds <see cref="Play"/> to the button when it builds
/// it, so a button first shown in the middle of play (the lost screen's) allocates nothing then.
/// </summary>
public sealed class ClickSound : Component
{
    public AudioClip? clip;
    private GameAudioController? audio;

    public void Play()
    {
        if (clip is null) return;
        audio ??= Scene.FindWithTag("SceneController")?.GetComponent<GameAudioController>();
        audio?.PlayEffect(clip);
    }
}
