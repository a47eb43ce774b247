using Tambrix.Engine;

namespace Tambrix.Desktop.Demo;

/// <summary>Turns its object steadily, so the demo shows frames advancing.</summary>
public sealed class DemoSpinner : Component
{
    public float DegreesPerSecond { get; set; }

    protected override void Update() => Transform.RotateZ(DegreesPerSecond * Time.DeltaTime);
}
