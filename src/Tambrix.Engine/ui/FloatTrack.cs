namespace Tambrix.Engine;

/// <summary>Any float (a line's width, a volume) through a setter, interpolated linearly.</summary>
internal sealed class FloatTrack(Action<float> setter, Keyframe<float>[] keys) : AnimationTrack("")
{
    private readonly Keyframe<float>[] keys = Sorted(keys);

    public override bool NeedsObject => false;

    public override void Apply(in TrackTarget target, float time)
    {
        int i = Segment(keys, time, out float u);
        float a = keys[i].Value, b = keys[Next(keys, i)].Value;
        setter(a + (b - a) * u);
    }
}
