using Raylib_cs;
using Tambrix.Engine;

namespace Tambrix.Desktop.Window;

/// <summary>
/// The program's one window: 540 × 960 portrait, resizable, titled "Tambrix".
/// F11 toggles borderless fullscreen; Esc is left to the game (it pauses). Size and focus changes
/// are handed to the loop at the start of each frame.
/// </summary>
public sealed class GameWindow : IDisposable
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;
    public const string Title = "Tambrix";

    private bool focused = true;

    private GameWindow()
    {
    }

    public int Width { get; private set; }

    public int Height { get; private set; }

    /// <summary>
    /// Opens the window, or returns null when the platform refused one. With
    /// <paramref name="vsync"/> buffer swaps wait for the display's refresh where the driver
    /// offers that, so the pacer rarely needs to wait at all; an uncapped run (benchmarks) goes
    /// without it.
    /// </summary>
    public static GameWindow? Open(bool vsync, int width = DefaultWidth, int height = DefaultHeight)
    {
        // No multisampling: every line and shape carries its own one-pixel fading edge, which
        // looks the same on every driver, while MSAA costs a software renderer two thirds of
        // its frame rate and hardens some of those edges.
        Raylib.SetConfigFlags(vsync ? ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint : ConfigFlags.ResizableWindow);
        Raylib.InitWindow(width, height, Title);
        if (!Raylib.IsWindowReady()) return null;
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(DefaultWidth / 4, DefaultHeight / 4);
        Raylib.SetTargetFPS(0);
        return new GameWindow { Width = Raylib.GetScreenWidth(), Height = Raylib.GetScreenHeight() };
    }

    public static bool CloseRequested => Raylib.WindowShouldClose();

    /// <summary>The window has the keyboard; as of the last <see cref="BeginFrame"/>.</summary>
    public bool Focused => focused;

    /// <summary>Handles F11 and tells the loop about a new size or a change of focus.</summary>
    public void BeginFrame(GameLoop loop)
    {
        bool was = focused;
        Poll();
        if (loop.Screen.Width != Width || loop.Screen.Height != Height) loop.Resize(Width, Height);
        if (focused != was) loop.SetFocus(focused);
    }

    /// <summary>The window's events (F11, size, focus) for a host that keeps them from its loop: a replay plays at its own size and focus.</summary>
    public void Poll()
    {
        if (Raylib.IsKeyPressed(KeyboardKey.F11)) Raylib.ToggleBorderlessWindowed();
        Width = Raylib.GetScreenWidth();
        Height = Raylib.GetScreenHeight();
        focused = Raylib.IsWindowFocused();
    }

    public void Dispose() => Raylib.CloseWindow();
}
