using System.Numerics;

namespace Tambrix.Engine;

/// <summary>
/// A value from 0 to 1 set by pressing and dragging along the slider's rectangle, left to right.
/// Each change of <see cref="Value"/> notifies <see cref="OnValueChanged"/>; values outside the
/// range are limited to it. The slider pressed last takes the left and right arrow keys, a
/// <see cref="KeyStep"/> per press. The fill's right anchor and the handle's anchors follow the value.
/// </summary>
public sealed class Slider : Selectable
{
    /// <summary>How far one press of an arrow key moves the focused slider.</summary>
    public const float KeyStep = 0.05f;

    private float value;
    private RectTransform? fillRect;
    private RectTransform? handleRect;

    public float Value
    {
        get => value;
        set => Set(value, notify: true);
    }

    public ValueEvent<float> OnValueChanged { get; } = new();

    /// <summary>Stretched from the left edge to the value.</summary>
    public RectTransform? FillRect
    {
        get => fillRect;
        set
        {
            fillRect = value;
            ShowValue();
        }
    }

    /// <summary>Anchored at the value.</summary>
    public RectTransform? HandleRect
    {
        get => handleRect;
        set
        {
            handleRect = value;
            ShowValue();
        }
    }

    public void SetValueWithoutNotify(float newValue) => Set(newValue, notify: false);

    protected internal override void Awake()
    {
        base.Awake();
        ShowValue();
    }

    internal override void PointerDown(Vector2 position)
    {
        base.PointerDown(position);
        Follow(position);
    }

    internal override void PointerDrag(Vector2 position) => Follow(position);

    private void Follow(Vector2 position)
    {
        var rect = RectTransform;
        if (!rect.ScreenToLocal(position, out var local)) return;
        var r = rect.Rect;
        if (r.Width <= 0f) return;
        Value = (local.X - r.X) / r.Width;
    }

    private void Set(float newValue, bool notify)
    {
        newValue = Math.Clamp(newValue, 0f, 1f);
        if (newValue == value) return;
        value = newValue;
        ShowValue();
        if (notify) OnValueChanged.Invoke(newValue);
    }

    private void ShowValue()
    {
        if (fillRect is not null)
        {
            fillRect.AnchorMin = fillRect.AnchorMin with { X = 0f };
            fillRect.AnchorMax = fillRect.AnchorMax with { X = value };
        }
        if (handleRect is not null)
        {
            handleRect.AnchorMin = handleRect.AnchorMin with { X = value };
            handleRect.AnchorMax = handleRect.AnchorMax with { X = value };
        }
    }
}
