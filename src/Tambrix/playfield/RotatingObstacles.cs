using Tambrix.Engine;

namespace Tambrix.Playfield;

/// <summary>
/// Stand-in until the obstacles land: two arms that will turn about a centre. The ring calls
/// <see cref="SetRadius"/> and <see cref="Deactivate"/>; with no obstacle ever switched on yet,
/// both have nothing to do.
/// </summary>
public sealed class RotatingObstacles : Component
{
    public const int CLOCKWISE = 1;
    public const int COUNTER_CLOCKWISE = -1;
    public int direction = CLOCKWISE;
    public float rotationPerSecond = 2f;
    public AnimationPlayer? obs1;
    public AnimationPlayer? obs2;
    public bool destroyOnPlayerTouch = true;
    public bool listenToScore;

    public void SetRadius(float radius) { }

    public void Deactivate() { }
}
