/*
 * Decides whether two colliders touch, from world shapes that UpdateWorldShape must have refreshed
 * beforehand. Test rejects distant pairs by bounding circle, then picks a routine by Kind. The
 * polygon routines pair an edge check with a point-inside check, because a shape wholly within
 * another meets no edge.
 */
using System.Numerics;

namespace Tambrix.Engine;

/// <summary>Overlap tests between world-space shapes. Touching counts as overlapping.</summary>
internal static class Overlap
{
    public static bool Test(Collider a, Collider b)
    {
        float reach = a.WorldRadius + b.WorldRadius;
        if (Vector2.DistanceSquared(a.WorldCenter, b.WorldCenter) > reach * reach) return false;
        // A circle's bounding circle is its exact shape, so the distance check above already
        // settles it.
        if (a.Kind == ShapeKind.Circle && b.Kind == ShapeKind.Circle) return true;
        if (a.Kind == ShapeKind.Circle) return CirclePolygon(a.WorldCenter, a.WorldRadius, b.WorldPoints, b.WorldPointCount);
        if (b.Kind == ShapeKind.Circle) return CirclePolygon(b.WorldCenter, b.WorldRadius, a.WorldPoints, a.WorldPointCount);
        return PolygonPolygon(a.WorldPoints, a.WorldPointCount, b.WorldPoints, b.WorldPointCount);
    }

    public static bool CirclePolygon(Vector2 c, float r, Vector2[] p, int n)
    {
        if (n == 0) return false;
        if (Inside(c, p, n)) return true;
        float r2 = r * r;
        // j trails i, starting at the last corner, so the closing edge is tested too.
        for (int i = 0, j = n - 1; i < n; j = i++)
            if (DistanceSquaredToSegment(c, p[j], p[i]) <= r2) return true;
        return false;
    }

    public static bool PolygonPolygon(Vector2[] a, int na, Vector2[] b, int nb)
    {
        if (na == 0 || nb == 0) return false;
        for (int i = 0, j = na - 1; i < na; j = i++)
            for (int k = 0, l = nb - 1; k < nb; l = k++)
                if (SegmentsIntersect(a[j], a[i], b[l], b[k])) return true;
        // With no edges meeting, the outlines are either nested or apart, so one corner of each is
        // enough.
        return Inside(a[0], b, nb) || Inside(b[0], a, na);
    }

    /// <summary>Even-odd rule, so it works for concave outlines too.</summary>
    public static bool Inside(Vector2 q, Vector2[] p, int n)
    {
        bool inside = false;
        for (int i = 0, j = n - 1; i < n; j = i++)
        {
            // The edge must straddle q's height, which also keeps a horizontal edge from dividing
            // by zero.
            if ((p[i].Y > q.Y) != (p[j].Y > q.Y) &&
                q.X < (p[j].X - p[i].X) * (q.Y - p[i].Y) / (p[j].Y - p[i].Y) + p[i].X)
                inside = !inside;
        }
        return inside;
    }

    public static float DistanceSquaredToSegment(Vector2 q, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        // Clamping keeps the nearest point on the segment: from (0,0) to (4,0), q (6,0) gives 1.5,
        // clamped to 1, so the result is 4. A zero-length edge measures to a.
        float t = len2 > 0f ? Math.Clamp(Vector2.Dot(q - a, ab) / len2, 0f, 1f) : 0f;
        return Vector2.DistanceSquared(q, a + ab * t);
    }

    private static float Cross(Vector2 o, Vector2 a, Vector2 b) => (a.X - o.X) * (b.Y - o.Y) - (a.Y - o.Y) * (b.X - o.X);

    private static bool SegmentsIntersect(Vector2 p1, Vector2 p2, Vector2 q1, Vector2 q2)
    {
        float d1 = Cross(q1, q2, p1), d2 = Cross(q1, q2, p2), d3 = Cross(p1, p2, q1), d4 = Cross(p1, p2, q2);
        if (((d1 > 0 && d2 < 0) || (d1 < 0 && d2 > 0)) && ((d3 > 0 && d4 < 0) || (d3 < 0 && d4 > 0))) return true;
        // A zero cross product puts the point on the other segment's line; OnSegment then checks
        // that it lies between the ends.
        return (d1 == 0 && OnSegment(q1, q2, p1)) || (d2 == 0 && OnSegment(q1, q2, p2)) ||
               (d3 == 0 && OnSegment(p1, p2, q1)) || (d4 == 0 && OnSegment(p1, p2, q2));
    }

    private static bool OnSegment(Vector2 a, Vector2 b, Vector2 q) =>
        q.X >= MathF.Min(a.X, b.X) && q.X <= MathF.Max(a.X, b.X) && q.Y >= MathF.Min(a.Y, b.Y) && q.Y <= MathF.Max(a.Y, b.Y);
}
