namespace Tambrix.Rewards;

/// <summary>What the adverts show: the rewards they offer, a reward paid, a short message.</summary>
public interface IRewardScreens
{
    void UpdateRewardTexts(uint reward);

    void UpdateSuperRewardTexts(uint superReward);

    void Reward(int reward);

    void ShowToast(string message);
}
