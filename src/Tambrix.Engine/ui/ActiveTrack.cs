namespace Tambrix.Engine;

/// <summary>The object's own active flag: each key holds until the next one (the first also before it).</summary>
internal sealed class ActiveTrack(string path, Keyframe<bool>[] keys) : AnimationTrack(path)
{
    private readonly Keyframe<bool>[] keys = Sorted(keys);

    public override void Apply(in TrackTarget target, float time)
    {
        int index = 0;
        for (int i = 1; i < keys.Length && keys[i].Time <= time; i++) index = i;
        target.Object!.SetActive(keys[index].Value);
    }
}
