using Tambrix.Engine;

namespace Tambrix.Playfield;

/// <summary>Switches on the ring's obstacles; the spawner decides which.</summary>
public sealed class CircleObstacleActivator : Component
{
    public SceneObject horizontalObstacle = null!;
    public SceneObject rotatingObstacle = null!;
    public SceneObject rotatingFloatingObstacle = null!;

    public void EnableHorizontalObstacle() => horizontalObstacle.SetActive(true);

    public void EnableRotatingObstacle() => rotatingObstacle.SetActive(true);

    public void EnableRotatingFloatingObstacle() => rotatingFloatingObstacle.SetActive(true);
}
