namespace Tambrix.Engine;

/// <summary>A solid disc. Its world radius follows the larger of the object's x and y scale.</summary>
public sealed class CircleCollider : Collider
{
    public float Radius { get; set; } = 0.5f;

    internal override ShapeKind Kind => ShapeKind.Circle;

    internal override void UpdateWorldShape()
    {
        var m = Transform.WorldMatrix;
        WorldCenter = ToWorld(m, Offset);
        var s = Transform.LossyScale;
        WorldRadius = Radius * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y));
    }
}
