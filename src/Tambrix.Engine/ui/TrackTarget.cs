namespace Tambrix.Engine;

/// <summary>What one track of a clip drives on one animated object, resolved when the clip starts.</summary>
internal struct TrackTarget
{
    public SceneObject? Object;
    public IColored? Colored;
}
