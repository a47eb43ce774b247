using System.Numerics;
using Tambrix.Engine;
using Tambrix.Playfield;
using Tambrix.Run;

namespace Tambrix.SceneData;

/// <summary>The play area's side edges, drawn when the window is wider than the play area: a faint veil beyond each, and a line on it.</summary>
public static class PlayAreaFrame
{
    /// <summary>Above the drifting dust, below every ring, obstacle and the dot.</summary>
    public const int Order = -4;

    public const float VeilAlpha = 0.07f;

    /// <summary>The foreground at 0.6: 3:1 and more against the playfield and against the veil in either theme (half strength gave 2.6:1 in the light one), and still quieter than a ring.</summary>
    public const float LineAlpha = 0.6f;

    public const float LineWidth = 0.03f;

    public static PlayAreaEdges Build(SceneObject view, GameStatus gameStatus, GlobalVariables palette)
    {
        var frame = view.CreateChild("PlayAreaEdges", new Vector3(0f, 0f, 1f));
        return frame.AddComponent(new PlayAreaEdges
        {
            gameStatus = gameStatus,
            palette = palette,
            view = view.GetComponent<Camera>()!,
            leftVeil = Part(frame, "leftVeil"),
            rightVeil = Part(frame, "rightVeil"),
            leftLine = Part(frame, "leftEdge"),
            rightLine = Part(frame, "rightEdge"),
            veilAlpha = VeilAlpha,
            lineAlpha = LineAlpha,
            lineWidth = LineWidth,
        });
    }

    private static SpriteRenderer Part(SceneObject frame, string name) => frame.CreateChild(name).AddComponent(new SpriteRenderer
    {
        Shape = SpriteShape.Rectangle,
        Color = Color.Clear,
        PixelSize = new Vector2(Design.PixelsPerUnit),
        PixelsPerUnit = Design.PixelsPerUnit,
        SortingOrder = Order,
    });
}
