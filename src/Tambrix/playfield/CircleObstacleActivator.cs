using Tambrix.Engine;

namespace Tambrix.Playfield;

/// <summary>On every ring: switches on the ring's inactive obstacle objects. Activating one runs its initialisation at once.</summary>
public sealed class CircleObstacleActivator : Component, IReusable
{
    /// <summary>It holds only the obstacles the builder gave it.</summary>
    public void ResetForReuse() { }

    public SceneObject horizontalObstacle = null!;
    public SceneObject rotatingObstacle = null!;
    public SceneObject rotatingFloatingObstacle = null!;

    public void EnableHorizontalObstacle() => horizontalObstacle.SetActive(true);

    public void EnableRotatingObstacle() => rotatingObstacle.SetActive(true);

    public void EnableRotatingFloatingObstacle() => rotatingFloatingObstacle.SetActive(true);
}
