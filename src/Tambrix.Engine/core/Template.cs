namespace Tambrix.Engine;

/// <summary>
/// A recipe for an object tree. Every instantiation runs the builder afresh, so each copy owns
/// its own parts and its components point at the copy's objects, never the template's — unless
/// the template is reusable (<see cref="Reusable"/>): then a copy that was destroyed goes back to
/// its scene's pool and a later instantiation hands it out again, put back as built by its
/// components' <see cref="IReusable.ResetForReuse"/>.
/// </summary>
public sealed class Template(string name, Func<Scene, SceneObject> build)
{
    public string Name { get; } = name;

    /// <summary>
    /// Copies of a reusable template are recycled within a scene; <see cref="Scene.Prewarm"/>
    /// builds this many when the scene loads, so play that never needs more allocates none.
    /// 0: every instantiation builds afresh.
    /// </summary>
    public int Reusable { get; init; }

    internal SceneObject Build(Scene scene) => build(scene);
}
