using Tambrix.Engine;
using Tambrix.Playfield;

namespace Tambrix.UI;

/// <summary>
/// On the background's drifting motes: while reduced motion is on nothing drifts behind the
/// playfield, the field is emptied and emits no more; switched off, it fills again.
/// </summary>
public sealed class CalmBackground : Component
{
    private ParticleEmitter particles = null!;
    private GlobalVariables? palette;
    private bool calm;

    protected override void Start()
    {
        particles = Owner.GetComponent<ParticleEmitter>()!;
        palette = Scene.FindWithTag("SceneController")?.GetComponent<GlobalVariables>();
    }

    protected override void Update()
    {
        bool wanted = palette is { reducedMotion: true };
        if (wanted == calm) return;
        calm = wanted;
        particles.Emitting = !calm;
        if (calm) particles.Clear();
    }
}
