using Tambrix.Engine;
using Tambrix.Playfield;

namespace Tambrix.UI;

/// <summary>
/// A workbench for ring spawning, kept out of the game's scene: put on any object of a test scene,
/// it spawns the next ring from <see cref="startingCircle"/> at load, without a run.
/// </summary>
#pragma warning disable CS8981 // the component keeps the name scenes know it by
public sealed class prova : Component
#pragma warning restore CS8981
{
    public SceneObject startingCircle = null!;

    protected override void Start() => Scene.Find("SceneController")!.GetComponent<ObjectSpawningAI>()!.CreateCircle(startingCircle);
}
