namespace Tambrix.Engine;

/// <summary>
/// A recipe for an object tree. Every instantiation runs the builder afresh, so each copy owns
/// its own parts and its components point at the copy's objects, never the template's.
/// </summary>
public sealed class Template(string name, Func<Scene, SceneObject> build)
{
    public string Name { get; } = name;

    internal SceneObject Build(Scene scene) => build(scene);
}
