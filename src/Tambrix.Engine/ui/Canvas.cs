using System.Numerics;

namespace Tambrix.Engine;

/// <summary>
/// The root of an interface tree. Its rectangle covers the whole window; its elements are laid out
/// for a reference screen of 1080 × 1920 units scaled to fit the window, so one unit is
/// <see cref="ScaleFactor"/> pixels: the canvas is 1920 units high and as wide as the window's
/// shape makes it, or, in a window narrower than 9:16, 1080 units wide and as high as it makes it
/// (nothing laid out for the reference width is cut). Canvases draw above the world in ascending <see cref="SortingOrder"/> (ties in
/// creation order), each in hierarchy order: later objects on top of earlier ones.
/// </summary>
public sealed class Canvas : Component
{
    public const float ReferenceWidth = 1080f;

    public const float ReferenceHeight = 1920f;

    private RectTransform? rect;

    public int SortingOrder { get; set; }

    /// <summary>
    /// Every text below the canvas is drawn this many times its font size: the player's text
    /// size, 1 for the designed one. Boxes keep their size, so a grown text wraps or, with best
    /// fit, shrinks back where its box has no room — never below its own smallest size, so a
    /// text that fits at 1 fits at every scale.
    /// </summary>
    public float TextScale { get; set; } = 1f;

    /// <summary>Screen pixels per canvas unit.</summary>
    public float ScaleFactor => RectTransform.ScaleFactor(Scene.Screen);

    /// <summary>The canvas's size in canvas units.</summary>
    public Vector2 Size => RectTransform.ScreenSizeInCanvasUnits(Scene.Screen);

    public RectTransform RectTransform => rect ??= RectTransform.Of(Owner);

    /// <summary>
    /// The scene's active canvases in drawing order (bottom first). The list is the scene's own and
    /// is refilled by the next call; read it, do not keep it.
    /// </summary>
    public static IReadOnlyList<Canvas> InDrawOrder(Scene scene) => scene.Interface.CanvasesInDrawOrder();

    protected internal override void Awake()
    {
        _ = RectTransform;
        Scene.Interface.AddCanvas(this);
    }

    protected internal override void OnDestroy() => Scene.Interface.RemoveCanvas(this);
}
