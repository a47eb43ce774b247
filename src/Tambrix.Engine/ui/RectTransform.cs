using System.Numerics;

namespace Tambrix.Engine;

/// <summary>
/// The rectangle of an interface object, laid out inside its parent's rectangle. Sizes and
/// positions are in canvas units (a 1080 × 1920 reference screen scaled to the window height); the
/// world values are screen pixels with the origin at the bottom-left corner.
/// <para>The anchors are fractions of the parent's rectangle. The rectangle's size is the anchors'
/// span plus <see cref="SizeDelta"/>; its pivot sits at <see cref="AnchoredPosition"/> from the
/// point between the anchors that the pivot names. The object's <see cref="Transform"/> adds
/// rotation about z, scale, and its local x and y as an offset from the anchored place (so an
/// animation of the transform's position moves an interface object too).</para>
/// <para>A rectangle on the object of a <see cref="Canvas"/> covers the whole screen whatever its
/// anchors say; so does the space above a rectangle that has no rectangle above it. World values
/// are computed from the parent chain on every read, as for transforms.</para>
/// </summary>
public sealed class RectTransform : Component
{
    private const float DegreesToRadians = MathF.PI / 180f;

    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    /// <summary>The point of the rectangle, as fractions of its size, that it is placed and turned by.</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>Size minus the anchors' span; the plain size when both anchors are one point.</summary>
    public Vector2 SizeDelta { get; set; } = new(100f, 100f);

    public Vector2 AnchoredPosition { get; set; }

    /// <summary>The object's rectangle, added when it has none yet.</summary>
    public static RectTransform Of(SceneObject obj) => obj.GetComponent<RectTransform>() ?? obj.AddComponent(new RectTransform());

    /// <summary>The rectangle of the parent object, if it has one.</summary>
    public RectTransform? ParentRect => IsCanvasRoot ? null : Owner.Parent?.GetComponent<RectTransform>();

    /// <summary>The nearest canvas on this object or above it.</summary>
    public Canvas? Canvas
    {
        get
        {
            for (var o = Owner; o is not null; o = o.Parent)
                if (o.GetComponent<Canvas>() is { } c) return c;
            return null;
        }
    }

    /// <summary>Size in its own units.</summary>
    public Vector2 Size
    {
        get
        {
            if (IsCanvasRoot) return ScreenSizeInCanvasUnits(Scene.Screen);
            return SizeIn(ParentRect is { } parent ? parent.Size : ScreenSizeInCanvasUnits(Scene.Screen));
        }
    }

    /// <summary>The rectangle in its own units, relative to its pivot.</summary>
    public PixelRect Rect
    {
        get
        {
            var size = Size;
            return new PixelRect(-Pivot.X * size.X, -Pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>The pivot's place relative to the parent's pivot, in the parent's units.</summary>
    public Vector2 LocalPosition
    {
        get
        {
            ResolveParent(out var parentSize, out var parentPivot, out _);
            return AnchorPoint(parentSize, parentPivot) + AnchoredPosition + Offset;
        }
        set
        {
            ResolveParent(out var parentSize, out var parentPivot, out _);
            AnchoredPosition = value - AnchorPoint(parentSize, parentPivot) - Offset;
        }
    }

    /// <summary>The pivot in screen pixels. Setting it moves the anchored position.</summary>
    public Vector2 WorldPosition
    {
        get => WorldMatrix.Translation;
        set
        {
            ResolveParent(out var parentSize, out var parentPivot, out var parentWorld);
            if (!Matrix3x2.Invert(parentWorld, out var inverse)) return;
            AnchoredPosition = Vector2.Transform(value, inverse) - AnchorPoint(parentSize, parentPivot) - Offset;
        }
    }

    /// <summary>Screen pixels per own unit: the canvas scale factor times every local scale up to the canvas.</summary>
    public Vector2 WorldScale
    {
        get
        {
            if (IsCanvasRoot) return new Vector2(ScaleFactor(Scene.Screen));
            var own = new Vector2(Transform.LocalScale.X, Transform.LocalScale.Y);
            return (ParentRect is { } parent ? parent.WorldScale : new Vector2(ScaleFactor(Scene.Screen))) * own;
        }
    }

    /// <summary>Maps a point in own units (relative to the pivot) to screen pixels.</summary>
    public Matrix3x2 WorldMatrix
    {
        get
        {
            Resolve(out _, out var world);
            return world;
        }
    }

    /// <summary>The rectangle on screen in pixels (its bounding box when it is turned).</summary>
    public PixelRect WorldRect
    {
        get
        {
            Resolve(out var size, out var m);
            var min = -Pivot * size;
            var max = min + size;
            var a = Vector2.Transform(min, m);
            var b = Vector2.Transform(new Vector2(max.X, min.Y), m);
            var c = Vector2.Transform(new Vector2(min.X, max.Y), m);
            var d = Vector2.Transform(max, m);
            var lo = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
            var hi = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
            return new PixelRect(lo.X, lo.Y, hi.X - lo.X, hi.Y - lo.Y);
        }
    }

    /// <summary>Sets the size along one axis, keeping the anchors: only <see cref="SizeDelta"/> changes.</summary>
    public void SetSizeWithCurrentAnchors(RectAxis axis, float size)
    {
        var parentSize = ParentRect is { } parent ? parent.Size : ScreenSizeInCanvasUnits(Scene.Screen);
        var span = (AnchorMax - AnchorMin) * parentSize;
        SizeDelta = axis == RectAxis.Horizontal ? SizeDelta with { X = size - span.X } : SizeDelta with { Y = size - span.Y };
    }

    /// <summary>A screen pixel in own units relative to the pivot; false when the rectangle is collapsed.</summary>
    public bool ScreenToLocal(Vector2 screenPoint, out Vector2 local)
    {
        Resolve(out _, out var world);
        if (!Matrix3x2.Invert(world, out var inverse))
        {
            local = default;
            return false;
        }
        local = Vector2.Transform(screenPoint, inverse);
        return true;
    }

    /// <summary>Whether a screen pixel lies inside the rectangle, turned and scaled as drawn.</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint)
    {
        Resolve(out var size, out var world);
        if (!Matrix3x2.Invert(world, out var inverse)) return false;
        var local = Vector2.Transform(screenPoint, inverse) + Pivot * size;
        return local.X >= 0f && local.Y >= 0f && local.X <= size.X && local.Y <= size.Y;
    }

    internal static float ScaleFactor(Screen screen) => MathF.Min(screen.Height / Canvas.ReferenceHeight, screen.Width / Canvas.ReferenceWidth);

    internal static Vector2 ScreenSizeInCanvasUnits(Screen screen) => new Vector2(screen.Width, screen.Height) / ScaleFactor(screen);

    private bool IsCanvasRoot => Owner.GetComponent<Canvas>() is not null;

    private Vector2 Offset => new(Transform.LocalPosition.X, Transform.LocalPosition.Y);

    private Vector2 SizeIn(Vector2 parentSize) => (AnchorMax - AnchorMin) * parentSize + SizeDelta;

    /// <summary>The point between the anchors that the pivot names, relative to the parent's pivot.</summary>
    private Vector2 AnchorPoint(Vector2 parentSize, Vector2 parentPivot)
    {
        var parentMin = -parentPivot * parentSize;
        var anchorMin = parentMin + AnchorMin * parentSize;
        var anchorMax = parentMin + AnchorMax * parentSize;
        return anchorMin + (anchorMax - anchorMin) * Pivot;
    }

    /// <summary>Own size and own-units-to-pixels matrix in one walk up the parent chain.</summary>
    private void Resolve(out Vector2 size, out Matrix3x2 world)
    {
        if (IsCanvasRoot)
        {
            var screen = Scene.Screen;
            size = ScreenSizeInCanvasUnits(screen);
            world = Matrix3x2.CreateScale(ScaleFactor(screen)) * Matrix3x2.CreateTranslation(Pivot * new Vector2(screen.Width, screen.Height));
            return;
        }
        ResolveParent(out var parentSize, out var parentPivot, out var parentWorld);
        size = SizeIn(parentSize);
        var scale = Transform.LocalScale;
        float turn = Transform.LocalEulerAngles.Z;
        var local = Matrix3x2.CreateScale(scale.X, scale.Y);
        if (turn != 0f) local *= Matrix3x2.CreateRotation(turn * DegreesToRadians);
        local.Translation = AnchorPoint(parentSize, parentPivot) + AnchoredPosition + Offset;
        world = local * parentWorld;
    }

    /// <summary>The parent rectangle's size, pivot and matrix; the whole screen when there is none.</summary>
    private void ResolveParent(out Vector2 size, out Vector2 pivot, out Matrix3x2 world)
    {
        if (ParentRect is { } parent)
        {
            parent.Resolve(out size, out world);
            pivot = parent.Pivot;
            return;
        }
        var screen = Scene.Screen;
        size = ScreenSizeInCanvasUnits(screen);
        pivot = new Vector2(0.5f);
        world = Matrix3x2.CreateScale(ScaleFactor(screen)) * Matrix3x2.CreateTranslation(screen.Width * 0.5f, screen.Height * 0.5f);
    }
}
