namespace Tambrix.Engine;

/// <summary>A clock that moves only when told to: tests and headless runs sweep time with it.</summary>
public sealed class ManualClock
{
    public double Seconds { get; private set; }

    public void Advance(double seconds)
    {
        if (seconds < 0) throw new ArgumentOutOfRangeException(nameof(seconds));
        Seconds += seconds;
    }
}
