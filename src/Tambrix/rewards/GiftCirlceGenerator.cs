using Tambrix.Engine;

namespace Tambrix.Rewards;

/// <summary>Stand-in until the gift wheel lands: it never has a prize to pay.</summary>
public sealed class GiftCirlceGenerator : Component
{
    /// <summary>Whether a spin has ended since the last call; none ever has yet.</summary>
    public bool VerifyPrize() => false;
}
