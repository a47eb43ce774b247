using Tambrix.Engine;

namespace Tambrix.UI;

/// <summary>
/// Plays two clips in turn on its source: whenever the source is silent it starts the other one.
/// The first clip is the one the source came with.
/// </summary>
public sealed class DoubleClipAudio : Component
{
    public AudioClip? firstClip;
    public AudioClip? secondClip;

    /// <summary>A countdown the clips keep time with: silent while it stands still.</summary>
    public UITimeDeactivator? countdown;

    private AudioSource source = null!;

    internal bool playingfirstClip = true;

    protected override void Start()
    {
        source = Owner.GetComponent<AudioSource>()!;
        firstClip = source.Clip;
    }

    protected override void Update()
    {
        if (countdown is { Held: true })
        {
            if (source.IsPlaying) source.Stop();
            return;
        }
        if (source.IsPlaying) return;
        if (playingfirstClip)
        {
            source.Clip = secondClip;
            source.Play();
            playingfirstClip = false;
        }
        else
        {
            playingfirstClip = true;
            source.Clip = firstClip;
            source.Play();
        }
    }
}
