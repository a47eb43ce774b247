using Tambrix.Engine;

namespace Tambrix.Rewards;

/// <summary>Stand-in until the adverts land: counts nothing, shows nothing, never pays.</summary>
public sealed class Ads : Component
{
    public void StartPlaying() { }

    public void Lost(int gameTime) { }

    /// <summary>Whether a rewarded advert has paid since the last call; none ever has yet.</summary>
    public bool VerifyReward() => false;
}
