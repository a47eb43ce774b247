using System.Numerics;

namespace Tambrix.Engine;

/// <summary>
/// A viewport onto a taller <see cref="Content"/> rectangle anchored at its top: the mouse wheel,
/// turned with the pointer over the viewport, moves the content up and down by
/// <see cref="NotchDistance"/> units a notch, never past its ends; Page Up and Page Down (a gamepad's shoulders) move it most of a page. Put a <see cref="RectMask"/> on
/// the same object to hide what lies outside.
/// </summary>
public sealed class ScrollView : Component
{
    private RectTransform? rect;

    public RectTransform? Content { get; set; }

    /// <summary>Canvas units the content moves for one notch of the wheel.</summary>
    public float NotchDistance { get; set; } = 120f;

    public RectTransform RectTransform => rect ??= RectTransform.Of(Owner);

    /// <summary>How much of the viewport a page key scrolls: the last lines stay in sight.</summary>
    private const float PageShare = 0.8f;

    /// <summary>How far the content is scrolled down from its top, in its units: 0 to <see cref="MaxOffset"/>.</summary>
    public float Offset => Content?.AnchoredPosition.Y ?? 0f;

    /// <summary>How much of the content does not fit: 0 when it all shows.</summary>
    public float MaxOffset => Content is null ? 0f : MathF.Max(0f, Content.Size.Y - RectTransform.Size.Y);

    protected internal override void Awake() => _ = RectTransform;

    protected internal override void Update()
    {
        if (Content is null) return;
        float wheel = Input.WheelDelta;
        float offset = Offset;
        if (wheel != 0f && RectTransform.ContainsScreenPoint(Input.PointerPosition)) offset -= wheel * NotchDistance;
        offset += PageKeys() * RectTransform.Size.Y * PageShare;
        // The content may have shrunk since the last frame: keep it inside its range every frame.
        offset = Math.Clamp(offset, 0f, MaxOffset);
        if (offset != Content.AnchoredPosition.Y) Content.AnchoredPosition = new Vector2(Content.AnchoredPosition.X, offset);
    }

    /// <summary>Page Down or a gamepad's right shoulder pages on, Page Up or the left one back: for players without a wheel.</summary>
    private int PageKeys()
    {
        int pages = 0;
        if (Input.IsKeyPressed("page down") || Input.IsPadPressed(PadButton.RightShoulder)) pages++;
        if (Input.IsKeyPressed("page up") || Input.IsPadPressed(PadButton.LeftShoulder)) pages--;
        return pages;
    }
}
