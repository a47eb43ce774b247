namespace Tambrix.Engine;

/// <summary>Draws the scene from its drawing data. Called once per frame after <c>LateUpdate</c>.</summary>
public interface IRenderer
{
    void Render(Scene scene);
}
