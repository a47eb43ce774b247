using System.Numerics;
using Tambrix.Engine;

namespace Tambrix.Online;

/// <summary>
/// Stretches its panel once, before its first frame, from a tenth of the screen height below its
/// upper edge down towards the bottom of the screen, so the list uses the height the screen has.
/// </summary>
public sealed class LeaderboardAdaptToScreen : Component
{
    protected override void Start()
    {
        var rect = RectTransform.Of(Owner);
        var world = rect.WorldPosition;
        float h = rect.Size.Y;
        var scale = rect.WorldScale;
        float top = world.Y + h * scale.Y * 0.5f;
        rect.SetSizeWithCurrentAnchors(RectAxis.Horizontal, rect.Size.X * scale.X / scale.X);
        rect.SetSizeWithCurrentAnchors(RectAxis.Vertical, top / scale.Y - 0.1f * Scene.Screen.Height);
        rect.WorldPosition = new Vector2(rect.WorldPosition.X, top * 0.5f);
    }
}
