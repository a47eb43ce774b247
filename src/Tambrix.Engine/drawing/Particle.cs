using System.Numerics;

namespace Tambrix.Engine;

/// <summary>One live particle of a <see cref="ParticleEmitter"/>, in world space.</summary>
public struct Particle
{
    /// <summary>Centre in world units.</summary>
    public Vector3 Position { get; internal set; }

    /// <summary>World units per second.</summary>
    public Vector3 Velocity { get; internal set; }

    /// <summary>Seconds since it was emitted.</summary>
    public float Age { get; internal set; }

    /// <summary>Seconds it lives in all.</summary>
    public float Lifetime { get; internal set; }

    /// <summary>Diameter in world units now (start size × size over lifetime).</summary>
    public float Size { get; internal set; }

    /// <summary>Colour now (start colour × colour over lifetime).</summary>
    public Color Color { get; internal set; }

    /// <summary>The emitter's start colour when this particle was emitted.</summary>
    public Color StartColor { get; internal set; }

    /// <summary>The emitter's start size when this particle was emitted.</summary>
    public float StartSize { get; internal set; }

    /// <summary>Age over lifetime, 0 … 1.</summary>
    public readonly float NormalizedAge => Lifetime > 0f ? Math.Min(Age / Lifetime, 1f) : 1f;
}
