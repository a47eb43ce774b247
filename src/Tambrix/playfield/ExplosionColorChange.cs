using Tambrix.Engine;

namespace Tambrix.Playfield;

/// <summary>On the death explosion: paints both of its particle emitters in the player's colour, and calms them for reduced motion.</summary>
public sealed class ExplosionColorChange : Component, IReusable
{
    /// <summary>The colour lives on the emitters, which put their own back.</summary>
    public void ResetForReuse() { }

    public ParticleEmitter ps1 = null!;
    public ParticleEmitter ps2 = null!;

    /// <summary>Reduced motion: the burst just queued shrinks to a quarter of its particles, before any is emitted.</summary>
    public void Calm()
    {
        ps1.Clear();
        ps1.Emit(ps1.BurstCount / 4);
        ps2.Clear();
        ps2.Emit(ps2.BurstCount / 4);
    }

    /// <summary>Every new particle of <see cref="ps1"/>, then of <see cref="ps2"/>, takes this colour, alpha included.</summary>
    public void ChangeExplosionColor(Color color)
    {
        ps1.StartColor = color;
        ps2.StartColor = color;
    }
}
