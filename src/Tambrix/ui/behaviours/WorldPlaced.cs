using System.Numerics;
using Tambrix.Engine;

namespace Tambrix.UI;

/// <summary>
/// Keeps an element where a thing of the world shows, whatever the canvas scale. The canvas shrinks
/// to fit a window narrower than the reference shape while the camera keeps its height, so a
/// canvas position no longer lands on the same spot of the world: this one is given for the
/// reference shape (<see cref="at"/>, from the canvas centre) and moved to where the world puts
/// it. With <see cref="resize"/> the element is also sized as the world is (the play button on the
/// starting ring stays as large as the ring). Put it on a box anchored at the canvas centre.
/// </summary>
public sealed class WorldPlaced : Component
{
    /// <summary>The element's place in a window of the reference shape, from the canvas centre.</summary>
    public Vector2 at;

    /// <summary>Scale the element (and what it holds) with the world as well.</summary>
    public bool resize;

    private RectTransform rect = null!;
    private Canvas? canvas;

    protected override void Start()
    {
        rect = RectTransform.Of(Owner);
        for (var o = Owner.Parent; canvas is null && o is not null; o = o.Parent) canvas = o.GetComponent<Canvas>();
        Refit();
    }

    protected override void OnScreenResize() => Refit();

    private void Refit()
    {
        if (canvas is null) return;
        // Canvas units of the reference shape per canvas unit now: 1, or more in a narrow window.
        float ratio = Scene.Screen.Height / Canvas.ReferenceHeight / canvas.ScaleFactor;
        rect.AnchoredPosition = at * ratio;
        if (resize) Owner.Transform.LocalScale = new Vector3(ratio, ratio, 1f);
    }
}
