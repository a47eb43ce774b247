namespace Tambrix.Engine;

/// <summary>The colour of the first <see cref="IColored"/> component on the object, interpolated linearly.</summary>
internal sealed class ColorTrack(string path, Keyframe<Color>[] keys) : AnimationTrack(path)
{
    private readonly Keyframe<Color>[] keys = Sorted(keys);

    public override bool NeedsColored => true;

    public override void Apply(in TrackTarget target, float time)
    {
        int i = Segment(keys, time, out float u);
        target.Colored!.Color = Color.Lerp(keys[i].Value, keys[Next(keys, i)].Value, u);
    }
}
