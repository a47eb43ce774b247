using System.Numerics;

namespace Tambrix.Engine;

/// <summary>
/// Keyframe tracks and timed events over <see cref="Length"/> seconds, built once as scene data:
/// <code>
/// new AnimationClip("destroy", 0.4f)
///     .ScaleKeys("", (0f, Vector3.One), (0.4f, Vector3.Zero))
///     .ColorKeys("Number", (0f, Color.White), (0.2f, Color.Clear))
///     .OnEnd(ring.DestroySceneObject);
/// </code>
/// Track paths are relative to the animated object: "" is the object itself, "Arm/Tip" is a
/// child named Tip somewhere below a child named Arm. Values between keys are interpolated
/// linearly (the active flag steps) and held flat outside the keys.
/// <para>Events fire in time order, once per pass over their time: an event at 0 fires on the
/// first frame of playback, one at <see cref="Length"/> when a one-shot clip ends (after the last
/// pose is applied) or, in a loop, at the end of every pass.</para>
/// </summary>
public sealed class AnimationClip
{
    private readonly List<AnimationTrack> tracks = [];
    private readonly List<AnimationEvent> events = [];

    public AnimationClip(string name, float length)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        Name = name;
        Length = length;
    }

    public string Name { get; }

    /// <summary>Seconds of one pass.</summary>
    public float Length { get; }

    /// <summary>Plays round and round instead of ending.</summary>
    public bool Loop { get; set; }

    /// <summary>
    /// Under an <see cref="Animator"/>: when this one-shot clip ends, stay on its last frame
    /// instead of going back to the idle clip.
    /// </summary>
    public bool HoldLastFrame { get; set; }

    internal List<AnimationTrack> Tracks => tracks;

    /// <summary>
    /// Tracks played in place of this clip's own while the scene asks for reduced motion
    /// (<see cref="Scene.ReducedMotion"/>), typically a fade for a move: over this clip's length,
    /// with this clip's events, looping and hold; the calm clip's own length and events are unused.
    /// </summary>
    public AnimationClip? Calm { get; private set; }

    /// <summary>Sets <see cref="Calm"/>.</summary>
    public AnimationClip CalmVersion(AnimationClip calm)
    {
        Calm = calm;
        return this;
    }

    /// <summary>Events in time order (equal times in the order they were added).</summary>
    internal List<AnimationEvent> Events => events;

    public AnimationClip ScaleKeys(string path, params Keyframe<Vector3>[] keys) => Add(new ScaleTrack(path, keys));

    public AnimationClip PositionKeys(string path, params Keyframe<Vector3>[] keys) => Add(new PositionTrack(path, keys));

    /// <summary>Local rotation about z, in degrees.</summary>
    public AnimationClip RotationZKeys(string path, params Keyframe<float>[] keys) => Add(new RotationZTrack(path, keys));

    /// <summary>The colour of the first <see cref="IColored"/> component on the object at the path.</summary>
    public AnimationClip ColorKeys(string path, params Keyframe<Color>[] keys) => Add(new ColorTrack(path, keys));

    /// <summary>Only the opacity of the first <see cref="IColored"/> component at the path, so a fade keeps the element's themed colour.</summary>
    public AnimationClip AlphaKeys(string path, params Keyframe<float>[] keys) => Add(new AlphaTrack(path, keys));

    /// <summary>The object's own active flag; each key holds until the next.</summary>
    public AnimationClip ActiveKeys(string path, params Keyframe<bool>[] keys) => Add(new ActiveTrack(path, keys));

    /// <summary>Any other float, through a setter (a line's width multiplier, say).</summary>
    public AnimationClip FloatKeys(Action<float> setter, params Keyframe<float>[] keys) => Add(new FloatTrack(setter, keys));

    /// <summary>Calls the action once each time playback passes this time.</summary>
    public AnimationClip Event(float time, Action action)
    {
        int at = events.Count;
        while (at > 0 && events[at - 1].Time > time) at--;
        events.Insert(at, new AnimationEvent(time, action));
        return this;
    }

    /// <summary>Calls the action when the clip reaches its end.</summary>
    public AnimationClip OnEnd(Action action) => Event(Length, action);

    private AnimationClip Add(AnimationTrack track)
    {
        tracks.Add(track);
        return this;
    }

    public override string ToString() => Name;
}
