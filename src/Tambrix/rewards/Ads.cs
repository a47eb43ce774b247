using Tambrix.Engine;
using Tambrix.UI;

namespace Tambrix.Rewards;

/// <summary>
/// Stand-in until the adverts land: counts nothing and never pays. It shows the rewards on the
/// buttons, and a rewarded advert asked for is never ready, which the player is told.
/// </summary>
public sealed class Ads : Component
{
    public uint rewardDrops = 130;
    public uint superRewardDrops = 260;

    protected override void Start()
    {
        var ui = Owner.GetComponent<UIEventsController>()!;
        ui.UpdateRewardTexts(rewardDrops);
        ui.UpdateSuperRewardTexts(superRewardDrops);
    }

    public void StartPlaying() { }

    public void Lost(int gameTime) { }

    public void GetReward() => ToastMessage.Show("Can't do it now, try later.", this);

    public void GetSuperReward() => ToastMessage.Show("Can't do it now, try later.", this);

    /// <summary>Whether a rewarded advert has paid since the last call; none ever has yet.</summary>
    public bool VerifyReward() => false;
}
