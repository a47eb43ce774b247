using System.Numerics;
using Tambrix.Engine;
using Tambrix.Rewards;

namespace Tambrix.UI;

/// <summary>
/// The "take a breath" card: its disc grows while the cue says breathe in and shrinks while it
/// says breathe out, timed by the advert on screen, so it starts afresh with every showing. The
/// cue sits on the disc and keeps its size.
/// </summary>
public sealed class BreathingRing : Component
{
    public HouseAdverts adverts = null!;
    public Text cue = null!;
    public string breatheIn = "";
    public string breatheOut = "";

    /// <summary>Seconds of one breath, in and out.</summary>
    public float period = 6f;

    public float smallest = 0.6f;

    protected override void LateUpdate()
    {
        if (adverts.Showing is not { } advert) return;
        float phase = advert.Elapsed % period / period;
        float grown = (1f - MathF.Cos(phase * MathF.Tau)) / 2f;
        float scale = smallest + (1f - smallest) * grown;
        Transform.LocalScale = new Vector3(scale, scale, 1f);
        cue.Transform.LocalScale = new Vector3(1f / scale, 1f / scale, 1f);
        cue.Content = phase < 0.5f ? breatheIn : breatheOut;
    }
}
