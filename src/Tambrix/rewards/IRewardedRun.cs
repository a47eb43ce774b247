namespace Tambrix.Rewards;

/// <summary>The run, as the rewards see it: whether it is playing, and the payment of a bonus.</summary>
public interface IRewardedRun
{
    bool IsPlaying();

    /// <summary>Pays <paramref name="bonus"/> once per flag that a source has raised.</summary>
    void AddDropsBonus(uint bonus);
}
