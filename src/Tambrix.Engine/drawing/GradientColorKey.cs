namespace Tambrix.Engine;

/// <summary>A colour key at a time 0 … 1 along a line.</summary>
public readonly record struct GradientColorKey(Color Color, float Time) : ITimedKey;
