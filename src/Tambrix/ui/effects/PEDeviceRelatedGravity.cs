using Tambrix.Engine;

namespace Tambrix.UI;

/// <summary>Lets a particle field drift with the device's tilt: the accelerometer (in g) becomes the force on x and y.</summary>
public sealed class PEDeviceRelatedGravity : Component
{
    private const float StandardGravity = 9.8f;

    private ParticleEmitter particles = null!;

    protected override void Start() => particles = Owner.GetComponent<ParticleEmitter>()!;

    protected override void Update()
    {
        var tilt = Input.Accelerometer;
        particles.ForceOverLifetime = particles.ForceOverLifetime with { X = tilt.X * StandardGravity, Y = tilt.Y * StandardGravity };
    }
}
