namespace Tambrix.Engine;

/// <summary>
/// One synthesised note: when it starts and how long it lasts (seconds), its frequency in hertz,
/// its volume (0 … 1) and, for a glide, the frequency it reaches at its end (0 keeps it steady).
/// </summary>
public readonly record struct Note(float Start, float Duration, float Frequency, float Volume = 1f, float EndFrequency = 0f);
