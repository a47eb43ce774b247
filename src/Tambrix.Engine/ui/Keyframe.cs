namespace Tambrix.Engine;

/// <summary>A value at a time in seconds from the start of an <see cref="AnimationClip"/>.</summary>
public readonly record struct Keyframe<T>(float Time, T Value);
