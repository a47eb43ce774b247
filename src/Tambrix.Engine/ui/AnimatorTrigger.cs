namespace Tambrix.Engine;

/// <summary>A trigger name of an <see cref="Animator"/>, the clip it plays, and whether it is set.</summary>
internal sealed class AnimatorTrigger(string name, ClipPlayback playback)
{
    public string Name { get; } = name;

    public ClipPlayback Playback { get; } = playback;

    public bool Pending { get; set; }

    /// <summary>When it was last set, to let the latest of several win.</summary>
    public long Order { get; set; }
}
