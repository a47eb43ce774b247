using Tambrix.Engine;

namespace Tambrix.UI;

/// <summary>
/// Plays once, when its object is first shown: the rare clip for a draw of 0 … 99 at or under
/// <see cref="probability"/> × 100 (truncated), else the normal one. The bound is inclusive, so
/// 0.5 gives the rare clip 51 times in 100.
/// </summary>
public sealed class RandomAudio : Component
{
    public float probability = 0.5f;

    public AudioClip? normalClip;
    public AudioClip? rareClip;

    private AudioSource audioSource = null!;

    protected override void Start()
    {
        audioSource = Owner.GetComponent<AudioSource>()!;
        audioSource.Clip = Choose(Random.Range(0, 100));
        audioSource.Play();
    }

    /// <summary>The clip for draw <paramref name="r"/>; the product is taken in single precision, as the field is.</summary>
    internal AudioClip? Choose(int r)
    {
        float scaled = probability * 100f;
        int t = (int)scaled;
        return r >= 0 && r <= t ? rareClip : normalClip;
    }
}
