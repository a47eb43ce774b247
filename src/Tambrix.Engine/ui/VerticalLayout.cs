using System.Numerics;

namespace Tambrix.Engine;

/// <summary>
/// Stacks the object's active child rectangles from the top down, <see cref="Spacing"/> apart and
/// inside the padding, each frame in its <c>LateUpdate</c> (so before drawing), or at once through
/// <see cref="Rebuild"/>. Children keep their heights; with
/// <see cref="ControlChildWidth"/> they take the inner width, otherwise they keep theirs and sit
/// by <see cref="ChildAlignment"/>, which also places the stack when it is shorter than the rectangle.
/// Arranged children are anchored at the rectangle's top-left corner.
/// </summary>
public sealed class VerticalLayout : Component
{
    private RectTransform? rect;

    public float Spacing { get; set; }

    public float PaddingLeft { get; set; }

    public float PaddingRight { get; set; }

    public float PaddingTop { get; set; }

    public float PaddingBottom { get; set; }

    public Alignment ChildAlignment { get; set; } = Alignment.UpperLeft;

    public bool ControlChildWidth { get; set; } = true;

    /// <summary>A child whose own children are all hidden (a row of buttons none of which is on offer) takes no room.</summary>
    public bool CollapseEmptyChildren { get; set; }

    public RectTransform RectTransform => rect ??= RectTransform.Of(Owner);

    protected internal override void Awake() => _ = RectTransform;

    protected internal override void LateUpdate() => Rebuild();

    public void Rebuild()
    {
        var size = RectTransform.Size;
        var children = Owner.Children;
        float innerWidth = size.X - PaddingLeft - PaddingRight;
        float contentHeight = 0f;
        int count = 0;
        for (int i = 0; i < children.Count; i++)
        {
            if (Arranged(children[i]) is not { } child) continue;
            contentHeight += child.Size.Y;
            count++;
        }
        if (count > 1) contentHeight += Spacing * (count - 1);

        int align = (int)ChildAlignment;
        float column = align % 3 * 0.5f;
        float row = align / 3 * 0.5f;
        float top = PaddingTop + (size.Y - PaddingTop - PaddingBottom - contentHeight) * row;
        for (int i = 0; i < children.Count; i++)
        {
            if (Arranged(children[i]) is not { } child) continue;
            var childSize = child.Size;
            float width = ControlChildWidth ? innerWidth : childSize.X;
            float left = PaddingLeft + (innerWidth - width) * column;
            child.AnchorMin = new Vector2(0f, 1f);
            child.AnchorMax = new Vector2(0f, 1f);
            child.SizeDelta = new Vector2(width, childSize.Y);
            child.AnchoredPosition = new Vector2(left + child.Pivot.X * width, -(top + (1f - child.Pivot.Y) * childSize.Y));
            top += childSize.Y + Spacing;
        }
    }

    private RectTransform? Arranged(SceneObject child) =>
        child.ActiveSelf && !child.IsDestroyed && !(CollapseEmptyChildren && AllHidden(child.Children)) ? child.GetComponent<RectTransform>() : null;

    private static bool AllHidden(IReadOnlyList<SceneObject> children)
    {
        if (children.Count == 0) return false;
        for (int i = 0; i < children.Count; i++)
            if (children[i].ActiveSelf) return false;
        return true;
    }
}
