namespace Tambrix.Engine;

/// <summary>
/// One animated property of a clip. <see cref="Path"/> names the object it drives: empty for the
/// animated object itself, otherwise child names separated by '/', each found at any depth below
/// the one before it.
/// </summary>
internal abstract class AnimationTrack(string path)
{
    public string Path { get; } = path;

    /// <summary>Colour tracks drive a colour component on their object.</summary>
    public virtual bool NeedsColored => false;

    /// <summary>Float tracks call a setter and need no object.</summary>
    public virtual bool NeedsObject => true;

    public abstract void Apply(in TrackTarget target, float time);

    /// <summary>Copies and sorts keys by time, keeping the given order for equal times.</summary>
    protected static Keyframe<T>[] Sorted<T>(Keyframe<T>[] keys)
    {
        if (keys.Length == 0) throw new ArgumentException("A track needs at least one key.", nameof(keys));
        var copy = (Keyframe<T>[])keys.Clone();
        TimedKeys.SortByTime<Keyframe<T>>(copy);
        return copy;
    }

    /// <summary>
    /// The keys around a time: the value is keys[index] blended toward keys[index + 1] by
    /// <paramref name="blend"/>; flat before the first key and after the last.
    /// </summary>
    protected static int Segment<T>(Keyframe<T>[] keys, float time, out float blend) => TimedKeys.Segment<Keyframe<T>>(keys, time, out blend);

    /// <summary>The next key after index, or the same one at the end.</summary>
    protected static int Next<T>(Keyframe<T>[] keys, int index) => TimedKeys.Next(keys.Length, index);
}
