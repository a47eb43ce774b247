using Tambrix.Engine;

namespace Tambrix.UI;

/// <summary>A soft click on the effects group for every click of the button on its object.</summary>
public sealed class ClickSound : Component
{
    public AudioClip? clip;

    protected override void Start()
    {
        if (clip is not { } sound || Scene.FindWithTag("SceneController")?.GetComponent<GameAudioController>() is not { } audio) return;
        Owner.GetComponent<Button>()?.OnClick.AddListener(() => audio.PlayEffect(sound));
    }
}
