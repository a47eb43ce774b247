/*
 * Sorts its keys once, then blends two of them per call to overwrite the target's local scale.
 */
using System.Numerics;

namespace Tambrix.Engine;

/// <summary>Local scale, interpolated linearly.</summary>
internal sealed class ScaleTrack(string path, Keyframe<Vector3>[] keys) : AnimationTrack(path)
{
    private readonly Keyframe<Vector3>[] keys = Sorted(keys);

    public override void Apply(in TrackTarget target, float time)
    {
        int i = Segment(keys, time, out float u);
        // Object must be non-null here; key values 1 and 3 at u = 0.25 give 1.5.
        target.Object!.Transform.LocalScale = Vector3.Lerp(keys[i].Value, keys[Next(keys, i)].Value, u);
    }
}
