using System.Numerics;

namespace Tambrix.Engine;

/// <summary>
/// Lines the object's active child rectangles up from left to right, <see cref="Spacing"/> apart
/// and centred as a group in the rectangle (so hiding one closes the gap), each frame in its
/// <c>LateUpdate</c>. Children keep their sizes and sit on the rectangle's middle line.
/// </summary>
public sealed class HorizontalLayout : Component
{
    private RectTransform? rect;

    public float Spacing { get; set; }

    public RectTransform RectTransform => rect ??= RectTransform.Of(Owner);

    protected internal override void Awake() => _ = RectTransform;

    protected internal override void LateUpdate() => Rebuild();

    public void Rebuild()
    {
        var children = Owner.Children;
        float contentWidth = 0f;
        int count = 0;
        for (int i = 0; i < children.Count; i++)
        {
            if (Arranged(children[i]) is not { } child) continue;
            contentWidth += child.Size.X;
            count++;
        }
        if (count > 1) contentWidth += Spacing * (count - 1);

        float left = -contentWidth / 2f;
        var middle = new Vector2(0.5f);
        for (int i = 0; i < children.Count; i++)
        {
            if (Arranged(children[i]) is not { } child) continue;
            var size = child.Size;
            child.AnchorMin = middle;
            child.AnchorMax = middle;
            child.SizeDelta = size;
            child.AnchoredPosition = new Vector2(left + child.Pivot.X * size.X, (child.Pivot.Y - 0.5f) * size.Y);
            left += size.X + Spacing;
        }
    }

    private static RectTransform? Arranged(SceneObject child) =>
        child.ActiveSelf && !child.IsDestroyed ? child.GetComponent<RectTransform>() : null;
}
