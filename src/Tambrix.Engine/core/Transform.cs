using System.Numerics;

namespace Tambrix.Engine;

/// <summary>
/// Position, rotation (Euler degrees, applied z, then x, then y) and scale of a scene object,
/// local to its parent. World values are computed from the parent chain on every read, so they
/// are always current; the scene is small enough that caching would cost more than it saves.
/// </summary>
public sealed class Transform
{
    private Vector3 localEuler;
    private Quaternion localRotation = Quaternion.Identity;

    internal Transform(SceneObject owner) => Owner = owner;

    public SceneObject Owner { get; }

    public Transform? Parent => Owner.Parent?.Transform;

    public Vector3 LocalPosition { get; set; }

    public Vector3 LocalScale { get; set; } = Vector3.One;

    /// <summary>Local rotation as Euler angles in degrees.</summary>
    public Vector3 LocalEulerAngles
    {
        get => localEuler;
        set
        {
            localEuler = value;
            localRotation = FromEuler(value);
        }
    }

    public Quaternion Rotation => Parent is { } p ? Quaternion.Concatenate(localRotation, p.Rotation) : localRotation;

    /// <summary>World rotation about z in degrees (the only turn a 2D game normally reads).</summary>
    public float RotationZ => Parent is { } p ? localEuler.Z + p.RotationZ : localEuler.Z;

    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(LocalScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(LocalPosition);

    public Matrix4x4 WorldMatrix => Parent is { } p ? LocalMatrix * p.WorldMatrix : LocalMatrix;

    public Vector3 Position
    {
        get => Parent is { } p ? Vector3.Transform(LocalPosition, p.WorldMatrix) : LocalPosition;
        set
        {
            if (Parent is { } p && Matrix4x4.Invert(p.WorldMatrix, out var inv))
                LocalPosition = Vector3.Transform(value, inv);
            else
                LocalPosition = value;
        }
    }

    /// <summary>World scale, ignoring any shear from rotated parents.</summary>
    public Vector3 LossyScale => Parent is { } p ? LocalScale * p.LossyScale : LocalScale;

    /// <summary>The object's own y axis in the world.</summary>
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>The object's own x axis in the world.</summary>
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    /// <summary>Moves the object along its own axes (x right, y up) by the given world distance.</summary>
    public void TranslateSelf(Vector3 delta) => Position += Vector3.Transform(delta, Rotation);

    /// <summary>Turns the object about its own z axis by the given degrees.</summary>
    public void RotateZ(float degrees) => LocalEulerAngles = localEuler with { Z = localEuler.Z + degrees };

    internal static Quaternion FromEuler(Vector3 degrees)
    {
        const float d2r = MathF.PI / 180f;
        // The usual case in a 2D game, and several times cheaper than the general one.
        if (degrees.X == 0f && degrees.Y == 0f)
        {
            float half = degrees.Z * d2r * 0.5f;
            return new Quaternion(0f, 0f, MathF.Sin(half), MathF.Cos(half));
        }
        return Quaternion.CreateFromYawPitchRoll(degrees.Y * d2r, degrees.X * d2r, degrees.Z * d2r);
    }
}
