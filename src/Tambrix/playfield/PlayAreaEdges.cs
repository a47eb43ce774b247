using System.Numerics;
using Tambrix.Engine;

namespace Tambrix.Playfield;

/// <summary>
/// On a child of the view: shows where the play area ends when the view is wider than it (the
/// half-width is capped, so a wide window shows playfield the dot may not enter). What lies
/// beyond each edge is veiled and the edge itself is drawn as a line, in the current theme's
/// foreground. Laid out again when the window's size changes, and recoloured as the theme turns.
/// </summary>
public sealed class PlayAreaEdges : Component
{
    public IRun gameStatus = null!;
    public GlobalVariables palette = null!;
    public Camera view = null!;

    /// <summary>The veils beyond the left and right edges, and the two edge lines; unit squares scaled into place.</summary>
    public SpriteRenderer leftVeil = null!;
    public SpriteRenderer rightVeil = null!;
    public SpriteRenderer leftLine = null!;
    public SpriteRenderer rightLine = null!;

    /// <summary>Opacity of the veil and of the line, over the background.</summary>
    public float veilAlpha = 0.07f;
    public float lineAlpha = 0.5f;

    /// <summary>Line width in world units.</summary>
    public float lineWidth = 0.03f;

    private bool? paintedDark;

    protected override void Start() => Layout();

    protected override void OnScreenResize() => Layout();

    protected override void LateUpdate()
    {
        if (paintedDark != palette.darkTheme) Paint();
    }

    private void Layout()
    {
        float half = gameStatus.HalfCameraWidth;
        float viewHalf = view.HalfWidth;
        // A view no wider than the play area ends where the play area does: nothing to show.
        bool shown = viewHalf > half + lineWidth;
        Owner.SetActive(shown);
        if (!shown) return;
        float height = 2f * view.OrthographicSize + 1f;
        float veil = viewHalf - half + 1f;
        Place(leftVeil, -half - veil / 2f, veil, height);
        Place(rightVeil, half + veil / 2f, veil, height);
        Place(leftLine, -half, lineWidth, height);
        Place(rightLine, half, lineWidth, height);
        Paint();
    }

    private static void Place(SpriteRenderer part, float x, float width, float height)
    {
        var t = part.Transform;
        t.LocalPosition = t.LocalPosition with { X = x };
        t.LocalScale = new Vector3(width / part.LocalSize.X, height / part.LocalSize.Y, 1f);
    }

    private void Paint()
    {
        paintedDark = palette.darkTheme;
        var ink = palette.GetForeground();
        leftVeil.Color = rightVeil.Color = ink.WithAlpha(veilAlpha);
        leftLine.Color = rightLine.Color = ink.WithAlpha(lineAlpha);
    }
}
