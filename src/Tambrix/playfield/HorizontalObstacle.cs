using Tambrix.Engine;

namespace Tambrix.Playfield;

/// <summary>Stand-in until the obstacles land: the bar that will slide across the whole view.</summary>
public sealed class HorizontalObstacle : Component
{
    public float motionTime = 2f;
}
