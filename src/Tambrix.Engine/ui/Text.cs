namespace Tambrix.Engine;

/// <summary>
/// A text drawn inside the object's rectangle, its lines broken at "\n" and at the rectangle's
/// width. Sizes are in the rectangle's units. With
/// <see cref="BestFit"/> the renderer shrinks the font, down to <see cref="MinFontSize"/>, until
/// the text fits. Texts do not take pointer presses unless <see cref="Graphic.RaycastTarget"/> is set.
/// </summary>
public sealed class Text : Graphic
{
    public Text()
    {
        Color = Color.Black;
        RaycastTarget = false;
    }

    public string Content { get; set; } = "";

    public int FontSize { get; set; } = 40;

    public Alignment Alignment { get; set; } = Alignment.MiddleCenter;

    public bool Bold { get; set; }

    public bool BestFit { get; set; }

    public int MinFontSize { get; set; } = 10;
}
