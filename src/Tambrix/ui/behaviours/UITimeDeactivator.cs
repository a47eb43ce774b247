using Tambrix.Engine;

namespace Tambrix.UI;

/// <summary>
/// A countdown bar that retires a button: over <see cref="time"/> seconds from each activation
/// its own rectangle shrinks from its starting width to nothing, then <see cref="button"/> is
/// hidden and <see cref="activateNewButton"/> shown. Once time is up that step repeats every
/// frame while the bar stays enabled; the width is not held at zero. While <see cref="holdWhile"/>
/// answers true (a guide page is up over the offer) the countdown stands still.
/// </summary>
public sealed class UITimeDeactivator : Component
{
    public SceneObject button = null!;
    public SceneObject? activateNewButton;
    public float time = 5f;

    /// <summary>Asked each frame; true holds the countdown where it is.</summary>
    public Func<bool>? holdWhile;
    private RectTransform slider = null!;
    private float elapsed;
    private float startWidth;

    /// <summary>The countdown's progress, <c>elapsed / time</c>; other elements may follow it.</summary>
    public float percentage;

    protected override void Start()
    {
        slider = RectTransform.Of(Owner);
        // The stored size: for a bar whose anchors meet horizontally that is its width.
        startWidth = slider.SizeDelta.X;
    }

    protected override void OnEnable() => elapsed = 0f;

    /// <summary>True while the countdown stands still.</summary>
    public bool Held => holdWhile?.Invoke() == true;

    protected override void Update()
    {
        if (Held) return;
        elapsed += Time.DeltaTime;
        percentage = elapsed / time;
        slider.SetSizeWithCurrentAnchors(RectAxis.Horizontal, startWidth - percentage * startWidth);
        if (elapsed < time) return;
        button.SetActive(false);
        if (activateNewButton is { IsDestroyed: false }) activateNewButton.SetActive(true);
    }
}
