namespace Tambrix.Rewards;

/// <summary>
/// A showing of a house advert: which placement, how long it runs and how far it has got. Each
/// placement has one, started afresh for every showing (<see cref="Number"/> tells showings apart),
/// so an advert costs play no garbage.
/// </summary>
public sealed class HouseAdvert
{
    internal HouseAdvert(string placement, bool rewarded, float length, float closableAfter)
    {
        Placement = placement;
        Rewarded = rewarded;
        Length = length;
        ClosableAfter = closableAfter;
    }

    internal void Restart(int number)
    {
        Number = number;
        Elapsed = 0f;
    }

    public string Placement { get; }

    /// <summary>Pays when watched to the end, so it may be closed at any time (and then pays nothing).</summary>
    public bool Rewarded { get; }

    /// <summary>Seconds it runs before it ends as finished.</summary>
    public float Length { get; }

    /// <summary>Seconds before the close control appears.</summary>
    public float ClosableAfter { get; }

    public float Elapsed { get; internal set; }

    /// <summary>Showings before this one in the program run: which announcement it is.</summary>
    public int Number { get; private set; }

    public bool CanClose => Elapsed >= ClosableAfter;

    public float SecondsLeft => MathF.Max(0f, Length - Elapsed);

    /// <summary>How far it has run, 0 to 1.</summary>
    public float Progress => Math.Clamp(Elapsed / Length, 0f, 1f);
}
