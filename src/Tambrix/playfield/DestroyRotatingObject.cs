using Tambrix.Engine;

namespace Tambrix.Playfield;

/// <summary>On an arm: the end of the arm's animation calls <see cref="DestroySceneObject"/> to remove the whole obstacle.</summary>
public sealed class DestroyRotatingObject : Component, IReusable
{
    public void ResetForReuse() { }

    /// <summary>Destroys the arm's parent with all its parts; an arm without a parent is left alone.</summary>
    public void DestroySceneObject()
    {
        if (Owner.Parent is { } obstacle) Scene.Destroy(obstacle);
    }
}
