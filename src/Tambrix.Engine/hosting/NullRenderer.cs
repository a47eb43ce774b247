namespace Tambrix.Engine;

/// <summary>Draws nothing: for headless runs and tests.</summary>
public sealed class NullRenderer : IRenderer
{
    public void Render(Scene scene) { }
}
