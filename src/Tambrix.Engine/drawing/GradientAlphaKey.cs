namespace Tambrix.Engine;

/// <summary>An alpha key at a time 0 … 1 along a line.</summary>
public readonly record struct GradientAlphaKey(float Alpha, float Time) : ITimedKey;
