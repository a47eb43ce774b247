namespace Tambrix.Engine;

/// <summary>An action called once when playback reaches a time in seconds of an <see cref="AnimationClip"/>.</summary>
public readonly record struct AnimationEvent(float Time, Action Action);
