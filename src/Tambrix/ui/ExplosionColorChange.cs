using Tambrix.Engine;

namespace Tambrix.UI;

/// <summary>Paints the death explosion's two particle emitters in the player's colour.</summary>
public sealed class ExplosionColorChange : Component
{
    public ParticleEmitter ps1 = null!;
    public ParticleEmitter ps2 = null!;

    public void ChangeExplosionColor(Color color)
    {
        ps1.StartColor = color;
        ps2.StartColor = color;
    }
}
