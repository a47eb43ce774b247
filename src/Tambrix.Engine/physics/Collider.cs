using System.Numerics;

namespace Tambrix.Engine;

/// <summary>
/// A trigger shape. The engine reports when two colliders start and stop overlapping; it never
/// pushes anything. A collider that goes inactive or is destroyed leaves its contacts silently.
/// </summary>
public abstract class Collider : Component
{
    /// <summary>Centre of the shape relative to the object, in local units.</summary>
    public Vector2 Offset { get; set; }

    /// <summary>Refreshes the world-space shape from the transform; called once per contact step.</summary>
    internal abstract void UpdateWorldShape();

    internal abstract ShapeKind Kind { get; }

    /// <summary>Going inactive (or being destroyed) forgets every contact at once, even if the collider comes back in the same frame.</summary>
    protected internal override void OnDisable() => Scene.Contacts.Forget(this);

    /// <summary>World centre and radius (circles) or bounding circle (polygons), valid after <see cref="UpdateWorldShape"/>.</summary>
    internal Vector2 WorldCenter;
    internal float WorldRadius;

    /// <summary>World outline of box and polygon shapes, valid after <see cref="UpdateWorldShape"/>.</summary>
    internal Vector2[] WorldPoints = [];
    internal int WorldPointCount;

    private Vector2 builtOffset;

    internal override void RememberAsBuilt() => builtOffset = Offset;

    /// <summary>For a reusable shape: its offset as built and no world shape yet (the outline buffer stays, cleared).</summary>
    protected void ResetCollider()
    {
        Offset = builtOffset;
        WorldCenter = default;
        WorldRadius = 0f;
        Array.Clear(WorldPoints);
        WorldPointCount = 0;
    }

    internal static Vector2 ToWorld(Matrix4x4 m, Vector2 p)
    {
        var v = Vector3.Transform(new Vector3(p, 0f), m);
        return new Vector2(v.X, v.Y);
    }

    internal void FitBoundingCircle()
    {
        var c = Vector2.Zero;
        for (int i = 0; i < WorldPointCount; i++) c += WorldPoints[i];
        c /= Math.Max(1, WorldPointCount);
        float r2 = 0f;
        for (int i = 0; i < WorldPointCount; i++) r2 = MathF.Max(r2, Vector2.DistanceSquared(c, WorldPoints[i]));
        WorldCenter = c;
        WorldRadius = MathF.Sqrt(r2);
    }
}
