using Tambrix.Engine;

namespace Tambrix.UI;

/// <summary>The rate button: opens the address of the <see cref="LinkButton"/> on its own object.</summary>
public sealed class RateUs : Component
{
    public void RateUsAction() => Owner.GetComponent<LinkButton>()!.OpenLink();
}
