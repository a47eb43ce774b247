using System.Numerics;
using Tambrix.Engine;

namespace Tambrix.UI;

/// <summary>
/// Keeps an icon snug against the number beside it, the pair centred on the row or ending at its
/// right edge, whatever the number of digits and the player's text size. The interface has no text measure, so the width
/// comes from the digit count: the interface fonts draw every digit the same width.
/// </summary>
public sealed class IconNumberRow : Component
{
    public Text number = null!;
    public RectTransform icon = null!;
    public bool alignRight;

    /// <summary>Canvas units between the icon and the first digit.</summary>
    public float gap = 16f;

    /// <summary>The width of one digit, in ems of the number's font size: the widest of the interface fonts' (bold).</summary>
    public float digitEm = 0.7f;

    private int laidOut = -1;
    private float laidOutTextScale = -1f;
    private float maxTextWidth = -1f;
    private Canvas? canvas;

    protected override void LateUpdate()
    {
        canvas ??= RectTransform.Of(Owner).Canvas;
        float textScale = canvas?.TextScale ?? 1f;
        if (number.Version == laidOut && textScale == laidOutTextScale) return;
        laidOut = number.Version;
        laidOutTextScale = textScale;
        var text = RectTransform.Of(number.Owner);
        if (maxTextWidth < 0f) maxTextWidth = text.SizeDelta.X;
        // The number's box is as wide as its digits, so the pair is measured by its boxes.
        float textWidth = Math.Min(number.Chars.Length * digitEm * number.FontSize * textScale, maxTextWidth);
        float iconWidth = icon.SizeDelta.X;
        float total = iconWidth + gap + textWidth;
        float left = alignRight ? RectTransform.Of(Owner).SizeDelta.X / 2f - total : -total / 2f;
        icon.AnchoredPosition = new Vector2(left + iconWidth / 2f, icon.AnchoredPosition.Y);
        text.SizeDelta = new Vector2(textWidth, text.SizeDelta.Y);
        text.AnchoredPosition = new Vector2(left + iconWidth + gap + textWidth / 2f, text.AnchoredPosition.Y);
    }
}
