namespace Tambrix.Engine;

/// <summary>Local rotation about z in degrees, interpolated linearly (no wrapping: 0 → 720 turns twice).</summary>
internal sealed class RotationZTrack(string path, Keyframe<float>[] keys) : AnimationTrack(path)
{
    private readonly Keyframe<float>[] keys = Sorted(keys);

    public override void Apply(in TrackTarget target, float time)
    {
        int i = Segment(keys, time, out float u);
        float a = keys[i].Value, b = keys[Next(keys, i)].Value;
        var t = target.Object!.Transform;
        t.LocalEulerAngles = t.LocalEulerAngles with { Z = a + (b - a) * u };
    }
}
