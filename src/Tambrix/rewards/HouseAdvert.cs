namespace Tambrix.Rewards;

/// <summary>One showing of a house advert: which placement, how long it runs and how far it has got.</summary>
public sealed class HouseAdvert
{
    internal HouseAdvert(string placement, bool rewarded, float length, float closableAfter, int number)
    {
        Placement = placement;
        Rewarded = rewarded;
        Length = length;
        ClosableAfter = closableAfter;
        Number = number;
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
    public int Number { get; }

    public bool CanClose => Elapsed >= ClosableAfter;

    public float SecondsLeft => MathF.Max(0f, Length - Elapsed);

    /// <summary>How far it has run, 0 to 1.</summary>
    public float Progress => Math.Clamp(Elapsed / Length, 0f, 1f);
}
