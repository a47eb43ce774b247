using System.Numerics;

namespace Tambrix.Engine;

/// <summary>A rectangle of the given local size, turned and scaled with its object.</summary>
public sealed class BoxCollider : Collider, IReusable
{
    private Vector2 builtSize;

    // Made with the collider (at load), not at its first contact test in play.
    public BoxCollider() => WorldPoints = new Vector2[4];

    public Vector2 Size { get; set; } = Vector2.One;

    internal override ShapeKind Kind => ShapeKind.Polygon;

    internal override void RememberAsBuilt()
    {
        base.RememberAsBuilt();
        builtSize = Size;
    }

    public void ResetForReuse()
    {
        ResetCollider();
        Size = builtSize;
    }

    internal override void UpdateWorldShape()
    {
        if (WorldPoints.Length != 4) WorldPoints = new Vector2[4];
        var m = Transform.WorldMatrix;
        var h = Size / 2f;
        WorldPoints[0] = ToWorld(m, Offset + new Vector2(-h.X, -h.Y));
        WorldPoints[1] = ToWorld(m, Offset + new Vector2(h.X, -h.Y));
        WorldPoints[2] = ToWorld(m, Offset + new Vector2(h.X, h.Y));
        WorldPoints[3] = ToWorld(m, Offset + new Vector2(-h.X, h.Y));
        WorldPointCount = 4;
        FitBoundingCircle();
    }
}
