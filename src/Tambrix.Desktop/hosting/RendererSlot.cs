using Tambrix.Engine;

namespace Tambrix.Desktop.Hosting;

/// <summary>
/// Where the window's renderer goes once it exists: the scene is built on another core while the
/// main thread loads the renderer's fonts and programs, and nothing is drawn before both are done.
/// </summary>
public sealed class RendererSlot : IRenderer
{
    public IRenderer? Target { get; set; }

    public void Render(Scene scene) => Target!.Render(scene);
}
