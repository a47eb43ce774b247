namespace Tambrix.Engine;

/// <summary>A value at a time 0 … 1 of a <see cref="Curve"/>.</summary>
public readonly record struct CurveKey(float Time, float Value) : ITimedKey;
