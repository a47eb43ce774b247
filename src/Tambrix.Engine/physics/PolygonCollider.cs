using System.Numerics;

namespace Tambrix.Engine;

/// <summary>A simple polygon (convex or not) given by its corners in local units.</summary>
public sealed class PolygonCollider : Collider
{
    private Vector2[] points = [];

    public Vector2[] Points
    {
        get => points;
        set
        {
            points = value ?? [];
            // Sized now (at load), not at the first contact test in play.
            if (WorldPoints.Length < points.Length) WorldPoints = new Vector2[points.Length];
        }
    }

    internal override ShapeKind Kind => ShapeKind.Polygon;

    internal override void UpdateWorldShape()
    {
        if (WorldPoints.Length < points.Length) WorldPoints = new Vector2[points.Length];
        var m = Transform.WorldMatrix;
        for (int i = 0; i < points.Length; i++) WorldPoints[i] = ToWorld(m, Offset + points[i]);
        WorldPointCount = points.Length;
        FitBoundingCircle();
    }
}
