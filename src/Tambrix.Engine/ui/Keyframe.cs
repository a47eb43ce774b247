namespace Tambrix.Engine;

/// <summary>
/// A value at a time in seconds from the start of an <see cref="AnimationClip"/>. A tuple
/// <c>(time, value)</c> converts to one, which is how scene data writes keys.
/// </summary>
public readonly record struct Keyframe<T>(float Time, T Value) : ITimedKey
{
    public static implicit operator Keyframe<T>((float Time, T Value) key) => new(key.Time, key.Value);
}
