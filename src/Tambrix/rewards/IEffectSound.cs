using Tambrix.Engine;

namespace Tambrix.Rewards;

/// <summary>Plays a one-shot effect over the others.</summary>
public interface IEffectSound
{
    void PlayEffect(AudioClip clip);
}
