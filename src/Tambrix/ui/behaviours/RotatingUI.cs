using Tambrix.Engine;

namespace Tambrix.UI;

/// <summary>Spins its own rectangle about the axis into the screen, <see cref="speed"/> degrees per second (positive is counter-clockwise).</summary>
public sealed class RotatingUI : Component
{
    private RectTransform rotatingRect = null!;
    public float speed = 1f;

    protected override void Start() => rotatingRect = RectTransform.Of(Owner);

    protected override void Update() => rotatingRect.Transform.RotateZ(speed * Time.DeltaTime);
}
