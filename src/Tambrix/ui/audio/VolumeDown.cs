using Tambrix.Engine;

namespace Tambrix.UI;

/// <summary>
/// Fades its source out over <see cref="duration"/> seconds once told to, with the echo beside
/// it switched on so the music trails away. The fade is never undone: going home reloads the scene.
/// </summary>
public sealed class VolumeDown : Component
{
    public float duration = 0.1f;

    private AudioSource audioSource = null!;
    private EchoFilter audioEchoFilter = null!;

    internal bool turnVolumeDown;
    internal float timeElapsed;

    protected override void Start()
    {
        audioSource = Owner.GetComponent<AudioSource>()!;
        audioEchoFilter = Owner.GetComponent<EchoFilter>()!;
    }

    public void TurnVolumeDown()
    {
        turnVolumeDown = true;
        audioEchoFilter.Enabled = true;
    }

    protected override void Update()
    {
        if (!turnVolumeDown || audioSource.Volume <= 0f) return;
        timeElapsed += Time.DeltaTime;
        audioSource.Volume = 1f - timeElapsed / duration;
    }
}
