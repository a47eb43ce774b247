/*
 * Turns the local radius and offset into the WorldCenter and WorldRadius that overlap tests read,
 * and keeps the as-built radius so that reuse can restore it.
 */
namespace Tambrix.Engine;

/// <summary>A solid disc. Its world radius follows the larger of the object's x and y scale.</summary>
public sealed class CircleCollider : Collider, IReusable
{
    private float builtRadius;

    public float Radius { get; set; } = 0.5f;

    internal override void RememberAsBuilt()
    {
        base.RememberAsBuilt();
        builtRadius = Radius;
    }

    public void ResetForReuse()
    {
        ResetCollider();
        Radius = builtRadius;
    }

    internal override ShapeKind Kind => ShapeKind.Circle;

    internal override void UpdateWorldShape()
    {
        var t = Transform;
        // Without an offset the centre is the object's position, so the matrix transform is
        // skipped.
        if (Offset == System.Numerics.Vector2.Zero)
        {
            var p = t.Position;
            WorldCenter = new System.Numerics.Vector2(p.X, p.Y);
        }
        else
        {
            WorldCenter = ToWorld(t.WorldMatrix, Offset);
        }
        var s = t.LossyScale;
        // Abs stops a mirrored scale from shrinking the disc: radius 0.5 at scale (-2, 1) gives 1.
        WorldRadius = Radius * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y));
    }
}
