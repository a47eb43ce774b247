namespace Tambrix.Engine;

/// <summary>
/// Plays a <see cref="VideoClip"/>: while playing, the position advances by the frame time in the
/// engine step (after routines, before <c>LateUpdate</c>). At the clip's end a looping player
/// wraps and plays on; any other stops there and is finished. <see cref="Finished"/> is raised
/// each time the end is reached. While <see cref="IsShowing"/> the renderer draws the frame at
/// <see cref="Time"/>, on <see cref="Target"/> or over the whole screen.
/// </summary>
public sealed class VideoPlayer : Component
{
    private VideoClip? clip;
    private double time;

    /// <summary>Changing the clip stops the player and rewinds it.</summary>
    public VideoClip? Clip
    {
        get => clip;
        set
        {
            if (ReferenceEquals(clip, value)) return;
            clip = value;
            Stop();
        }
    }

    public bool Loop { get; set; }

    /// <summary>The interface object whose rectangle shows the picture; null covers the whole screen.</summary>
    public SceneObject? Target { get; set; }

    public bool IsPlaying { get; private set; }

    public bool IsPaused { get; private set; }

    /// <summary>Reached the end of a clip that does not loop; cleared by play, stop, seeking and a new clip.</summary>
    public bool IsFinished { get; private set; }

    /// <summary>Playing, paused, or holding the last frame of a finished clip; false after <see cref="Stop"/>.</summary>
    public bool IsShowing => IsPlaying || IsPaused || IsFinished;

    /// <summary>Raised when playback reaches the clip's end (for a looping player, on every pass).</summary>
    public event Action<VideoPlayer>? Finished;

    /// <summary>Playback position in seconds; setting it seeks, limited to 0 … the clip's length.</summary>
    public new double Time
    {
        get => time;
        set
        {
            time = Math.Max(0, value);
            if (clip is not null) time = Math.Min(time, clip.Length);
            IsFinished = false;
        }
    }

    /// <summary>Plays from the current position; from the start when the clip had finished. No clip: nothing.</summary>
    public void Play()
    {
        if (clip is null) return;
        if (time >= clip.Length) time = 0;
        IsPlaying = true;
        IsPaused = false;
        IsFinished = false;
    }

    /// <summary>Holds the current frame; <see cref="Play"/> goes on from it.</summary>
    public void Pause()
    {
        if (!IsPlaying) return;
        IsPlaying = false;
        IsPaused = true;
    }

    /// <summary>Stops and rewinds; nothing is drawn.</summary>
    public void Stop()
    {
        IsPlaying = false;
        IsPaused = false;
        IsFinished = false;
        time = 0;
    }

    /// <summary>Draws the frame at the current position.</summary>
    public void DrawFrame(IVideoPainter painter) => clip?.Draw(time, painter);

    internal override bool HasEngineStep => true;

    internal override void EngineStep(float dt)
    {
        if (!IsPlaying || clip is null) return;
        time += dt;
        if (time < clip.Length) return;
        if (Loop && clip.Length > 0) time %= clip.Length;
        else
        {
            time = clip.Length;
            IsPlaying = false;
            IsFinished = true;
        }
        Finished?.Invoke(this);
    }
}
