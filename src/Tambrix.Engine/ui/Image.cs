namespace Tambrix.Engine;

/// <summary>
/// A named image, or a plain shape when <see cref="ImageName"/> is null, stretched over the
/// object's rectangle and coloured by <see cref="Graphic.Color"/>. Lengths are in the rectangle's units.
/// </summary>
public sealed class Image : Graphic
{
    private float fillAmount = 1f;

    public string? ImageName { get; set; }

    public ImageShape Shape { get; set; } = ImageShape.Rectangle;

    /// <summary>Corner radius of a <see cref="ImageShape.RoundedRectangle"/>.</summary>
    public float CornerRadius { get; set; } = 20f;

    /// <summary>Thickness of a <see cref="ImageShape.Ring"/>.</summary>
    public float OutlineWidth { get; set; } = 8f;

    public ImageFill Fill { get; set; } = ImageFill.None;

    /// <summary>The shown part, 0 to 1 (limited to that range), when <see cref="Fill"/> is not <see cref="ImageFill.None"/>.</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = Math.Clamp(value, 0f, 1f);
    }
}
