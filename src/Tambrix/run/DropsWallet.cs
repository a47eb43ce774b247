namespace Tambrix.Run;

/// <summary>
/// The player's balance of drops and what a continue costs. The balance stays within
/// 0 … int.MaxValue, since it is stored as a signed 32-bit number; each continue of a life
/// doubles the next one's price.
/// </summary>
public sealed class DropsWallet
{
    public uint Drops { get; private set; }

    /// <summary>Continues bought in this scene load; the price doubles with each.</summary>
    public int SavedTimes { get; private set; }

    /// <summary>A stored balance; a negative number (an edited or foreign file) reads as 0, since none can be earned below 0.</summary>
    public void Load(int stored) => Drops = (uint)Math.Max(0, stored);

    /// <summary>Adds <paramref name="change"/> (negative to spend), kept within the stored range.</summary>
    public void Change(long change) => Drops = (uint)Math.Clamp(Drops + change, 0L, int.MaxValue);

    /// <summary><paramref name="minSaveCost"/> doubled for every continue bought so far.</summary>
    public int SaveMeCost(int minSaveCost) => (int)(MathF.Pow(2f, SavedTimes) * minSaveCost);

    public bool CanAffordSaveMe(int minSaveCost) => (long)Drops >= SaveMeCost(minSaveCost);

    /// <summary>Pays for a continue the caller has checked is affordable, and raises the next price.</summary>
    public void PaySaveMe(int minSaveCost)
    {
        Change(-SaveMeCost(minSaveCost));
        SavedTimes++;
    }
}
