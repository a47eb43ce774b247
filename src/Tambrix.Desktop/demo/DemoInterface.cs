/*
 * Builds one canvas with five controls under it, as the last step of the demo scene. Each control
 * is made the same way: Panel creates a child object with a rectangle and an image, Label or
 * further panels add its parts, and then the control's component is attached and given those
 * parts. Starting values are set last, through the calls that do not notify. Offsets count from
 * the anchor with y upwards, so a negative y leads down from the top edge.
 */
using System.Numerics;
using Tambrix.Engine;

namespace Tambrix.Desktop.Demo;

/// <summary>
/// The demo's interface: a button and a disabled one, a slider, a toggle and a password field that
/// overlaps a world ring (the interface draws above the world). Laid out on the 1080 × 1920 canvas.
/// </summary>
public static class DemoInterface
{
    /// <summary>
    /// Also the colour of the toggle's check mark, so a search for this colour finds more than the
    /// buttons.
    /// </summary>
    public static readonly Color ButtonColor = new(0.2f, 0.55f, 0.95f);
    public static readonly Color FieldColor = new(0.93f, 0.93f, 0.96f);
    public static readonly Color Ink = new(0.1f, 0.1f, 0.14f);
    public static readonly Color Paper = new(0.97f, 0.97f, 0.99f);
    public static readonly Color Accent = new(0.98f, 0.75f, 0.2f);

    /// <summary>Where things sit, canvas units from the canvas's top-left (button, disabled button) and bottom-left (field).</summary>
    public static readonly Vector2 ButtonPosition = new(280f, -110f);
    /// <summary>
    /// 520 units right of the other button; at a width of 400 each, that leaves a gap of 120.
    /// </summary>
    public static readonly Vector2 DisabledButtonPosition = new(800f, -110f);
    public static readonly Vector2 ButtonSize = new(400f, 130f);
    public static readonly Vector2 FieldPosition = new(270f, 560f);
    public static readonly Vector2 FieldSize = new(480f, 110f);
    /// <summary>
    /// Sample text for the field, which Build sets to mask what it holds.
    /// </summary>
    public const string Password = "hunter2";

    /// <summary>
    /// Children are drawn in the order they are created, later ones on top, so moving these blocks
    /// can change what covers what.
    /// </summary>
    public static void Build(Scene scene)
    {
        var canvasObject = scene.CreateObject("Canvas");
        canvasObject.AddComponent(new Canvas());

        var button = Panel(canvasObject, "Button", new Vector2(0f, 1f), ButtonPosition, ButtonSize, ButtonColor, ImageShape.RoundedRectangle);
        button.Owner.AddComponent(new Button());
        Label(button.Owner, "Play", Paper, bold: true);

        var locked = Panel(canvasObject, "LockedButton", new Vector2(0f, 1f), DisabledButtonPosition, ButtonSize, ButtonColor, ImageShape.RoundedRectangle);
        // Same size and colours as the first button, so a difference in shade comes from the
        // disabled state's tint.
        locked.Owner.AddComponent(new Button { Interactable = false });
        Label(locked.Owner, "Locked", Paper, bold: true);

        var slider = Panel(canvasObject, "Slider", new Vector2(0.5f, 1f), new Vector2(0f, -300f), new Vector2(820f, 24f), new Color(0.3f, 0.32f, 0.4f), ImageShape.RoundedRectangle);
        // Half the track's height of 24, which makes its ends half circles.
        slider.CornerRadius = 12f;
        var fill = Panel(slider.Owner, "Fill", Vector2.Zero, Vector2.Zero, Vector2.Zero, Accent, ImageShape.RoundedRectangle);
        fill.CornerRadius = 12f;
        // With the lower anchor at (0, 0), this stretches the fill over the track's full height at
        // its left edge, with no width yet.
        fill.RectTransform.AnchorMax = new Vector2(0f, 1f);
        // Pivoting on the left edge makes added width grow to the right.
        fill.RectTransform.Pivot = new Vector2(0f, 0.5f);
        // Created after the fill, so it lies over it.
        var handle = Panel(slider.Owner, "Handle", new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(70f), Paper, ImageShape.Disc);
        var control = slider.Owner.AddComponent(new Slider { TargetGraphic = handle, FillRect = fill.RectTransform, HandleRect = handle.RectTransform });
        control.SetValueWithoutNotify(0.65f);

        var toggle = Panel(canvasObject, "Toggle", new Vector2(1f, 0f), new Vector2(-180f, 170f), new Vector2(110f), FieldColor, ImageShape.RoundedRectangle);
        // Anchored to the middle of the box, whatever the box's size.
        var check = Panel(toggle.Owner, "Check", new Vector2(0.5f), Vector2.Zero, new Vector2(60f), ButtonColor, ImageShape.Disc);
        toggle.Owner.AddComponent(new Toggle { Graphic = check }).SetIsOnWithoutNotify(true);

        var field = Panel(canvasObject, "Password", Vector2.Zero, FieldPosition, FieldSize, FieldColor, ImageShape.RoundedRectangle);
        var typed = Label(field.Owner, "", Ink, bold: false);
        typed.Alignment = Alignment.MiddleLeft;
        // The painter draws the caret in the text named here while the field has the focus, so it
        // must be the label made above.
        var input = field.Owner.AddComponent(new InputField { IsPassword = true, MaskCharacter = '•', TextComponent = typed });
        input.SetTextWithoutNotify(Password);
    }

    /// <summary>
    /// Both anchors are the same point, so the size is taken as given instead of stretching with
    /// the parent. The corner radius of 30 has an effect only on rounded rectangles; callers reach
    /// the object and its rectangle through the returned image.
    /// </summary>
    private static Image Panel(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color color, ImageShape shape)
    {
        var obj = parent.CreateChild(name);
        obj.AddComponent(new RectTransform { AnchorMin = anchor, AnchorMax = anchor, AnchoredPosition = position, SizeDelta = size });
        return obj.AddComponent(new Image { Color = color, Shape = shape, CornerRadius = 30f });
    }

    /// <summary>
    /// Stretches over the parent less 50 units in width and 20 in height: on a 400 by 130 button
    /// the text gets 350 by 110. Best fit is on, with 20 as the smallest size.
    /// </summary>
    private static Text Label(SceneObject parent, string content, Color color, bool bold)
    {
        var obj = parent.CreateChild("Label");
        obj.AddComponent(new RectTransform { AnchorMin = Vector2.Zero, AnchorMax = Vector2.One, SizeDelta = new Vector2(-50f, -20f) });
        return obj.AddComponent(new Text { Content = content, FontSize = 60, Color = color, Bold = bold, BestFit = true, MinFontSize = 20 });
    }
}
