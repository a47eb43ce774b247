namespace Tambrix.Engine;

/// <summary>
/// Only the opacity of the first <see cref="IColored"/> component on the object, interpolated
/// linearly; its red, green and blue stay whatever a theme or the scene gave them.
/// </summary>
internal sealed class AlphaTrack(string path, Keyframe<float>[] keys) : AnimationTrack(path)
{
    private readonly Keyframe<float>[] keys = Sorted(keys);

    public override bool NeedsColored => true;

    public override void Apply(in TrackTarget target, float time)
    {
        int i = Segment(keys, time, out float u);
        float a = keys[i].Value, b = keys[Next(keys, i)].Value;
        var colored = target.Colored!;
        colored.Color = colored.Color.WithAlpha(a + (b - a) * u);
    }
}
