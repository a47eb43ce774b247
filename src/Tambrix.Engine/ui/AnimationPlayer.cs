namespace Tambrix.Engine;

/// <summary>
/// Plays one clip on its object. <see cref="Play"/> starts it from the beginning (again, if it
/// was playing); it advances at frame step 6 while the object is active and the player enabled,
/// and a one-shot clip stops on its last frame after its events have fired.
/// </summary>
public sealed class AnimationPlayer : Component, IReusable
{
    private ClipPlayback? playback;
    private (ClipPlayback? Playback, bool PlayOnEnable, float Speed) built;

    public AnimationClip? Clip
    {
        get => playback?.Clip;
        set
        {
            if (playback?.Clip == value) return;
            playback = value is null ? null : new ClipPlayback(value);
        }
    }

    /// <summary>Starts the clip whenever the component becomes enabled and active.</summary>
    public bool PlayOnEnable { get; set; }

    /// <summary>Multiplies the frame time; 2 plays twice as fast. Not negative.</summary>
    public float Speed { get; set; } = 1f;

    public bool IsPlaying => playback is { Playing: true };

    public void Play() => playback?.Start(Owner, Scene.ReducedMotion);

    /// <summary>Stops where it is; the pose stays.</summary>
    public void Stop() => playback?.Stop();

    protected internal override void OnEnable()
    {
        if (PlayOnEnable) Play();
    }

    internal override void RememberAsBuilt() => built = (playback, PlayOnEnable, Speed);

    public void ResetForReuse()
    {
        (playback, PlayOnEnable, Speed) = built;
        playback?.Reset();
    }

    internal override bool HasEngineStep => true;

    internal override void EngineStep(float dt) => playback?.Advance(dt * Speed);
}
