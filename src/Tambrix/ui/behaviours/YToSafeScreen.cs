using System.Numerics;
using Tambrix.Engine;

namespace Tambrix.UI;

/// <summary>
/// Before its first frame pulls its rectangle down so that its top edge lies inside the screen's
/// safe area, then puts every rectangle of <see cref="relatedRects"/> at its place. Those are
/// briefly activated, with their parents, to be placed, and get their active states back after.
/// </summary>
public sealed class YToSafeScreen : Component
{
    public List<RectTransform> relatedRects = [];

    protected override void Start()
    {
        var rect = RectTransform.Of(Owner);
        var position = rect.WorldPosition;
        float halfHeight = rect.Size.Y * rect.WorldScale.Y * 0.5f;
        // The safe area's top edge: its height alone would be short by any inset at the bottom.
        float safeTop = Scene.Screen.SafeArea.YMax;
        if (safeTop < position.Y + halfHeight)
        {
            position = new Vector2(position.X, safeTop - halfHeight);
            rect.WorldPosition = position;
        }
        foreach (var related in relatedRects)
        {
            var obj = related.Owner;
            var parent = obj.Parent;
            bool parentWasActive = parent?.ActiveSelf ?? true;
            bool wasActive = obj.ActiveSelf;
            parent?.SetActive(true);
            obj.SetActive(true);
            related.WorldPosition = position;
            parent?.SetActive(parentWasActive);
            obj.SetActive(wasActive);
        }
    }
}
