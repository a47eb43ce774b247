using Raylib_cs;
using Tambrix.Engine;
using Tambrix.Platform.Settings;

namespace Tambrix.Desktop.Window;

/// <summary>
/// The program's one window: portrait, resizable, titled "Tambrix", with the game's icon. It
/// opens where <see cref="WindowPlacement"/> puts it — at the first start the largest 9:16 size
/// that fits the monitor, later as the player left it — and remembers that in the settings when it
/// closes. F11 toggles borderless fullscreen; Esc is left to the game (it pauses). Size and focus
/// changes are handed to the loop at the start of each frame.
/// </summary>
public sealed class GameWindow : IDisposable
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;
    public const string Title = "Tambrix";

    private readonly (int Width, int Height)? size;
    private ISettingsStore? settings;
    private bool focused = true;
    private ScreenRect windowed;

    private GameWindow((int Width, int Height)? size) => this.size = size;

    public int Width { get; private set; }

    public int Height { get; private set; }

    /// <summary>
    /// Opens the window, hidden until <see cref="Show"/> places it, or returns null when the
    /// platform refused one. With <paramref name="vsync"/> buffer swaps wait for the display's
    /// refresh where the driver offers that, so the pacer rarely needs to wait at all; an uncapped
    /// run (benchmarks) goes without it. A <paramref name="size"/> (tests, benchmarks) opens
    /// exactly that, neither restored nor remembered.
    /// </summary>
    public static GameWindow? Open(bool vsync, (int Width, int Height)? size = null)
    {
        // No multisampling: every line and shape carries its own one-pixel fading edge, which
        // looks the same on every driver, while MSAA costs a software renderer two thirds of
        // its frame rate and hardens some of those edges. Hidden until it is placed, so it never
        // shows at a size that runs off the screen.
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.HiddenWindow;
        Raylib.SetConfigFlags(vsync ? flags | ConfigFlags.VSyncHint : flags);
        Raylib.InitWindow(size?.Width ?? DefaultWidth, size?.Height ?? DefaultHeight, Title);
        if (!Raylib.IsWindowReady()) return null;
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(WindowPlacement.MinWidth, WindowPlacement.MinHeight);
        Raylib.SetTargetFPS(0);
        WindowIcon.Apply();
        return new GameWindow(size);
    }

    /// <summary>
    /// Places the window and shows it: a window opened without a size where the player left it
    /// (<paramref name="saved"/>, read from <paramref name="settings"/>; at the first start, or with
    /// none, the largest 9:16 size that fits the monitor), remembered in the settings again when it
    /// closes.
    /// </summary>
    public void Show(SavedWindow? saved = null, ISettingsStore? settings = null)
    {
        bool fullscreen = false;
        ScreenRect? placed = null;
        if (size is null)
        {
            this.settings = settings;
            saved ??= new SavedWindow(null, false);
            var areas = WorkAreas.Current();
            // Where the window system counts in pixels, a HiDPI monitor gets a window as large to the eye.
            float scale = OperatingSystem.IsMacOS() ? 1f : Math.Max(1f, Raylib.GetWindowScaleDPI().Y);
            var place = saved.Bounds is { } b ? WindowPlacement.Restore(b, areas, scale) : WindowPlacement.FirstFit(areas[0], scale);
            Raylib.SetWindowSize(place.Width, place.Height);
            Raylib.SetWindowPosition(place.X, place.Y);
            fullscreen = saved.Fullscreen;
            placed = place;
        }
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        if (fullscreen) Raylib.ToggleBorderlessWindowed();
        Width = Raylib.GetScreenWidth();
        Height = Raylib.GetScreenHeight();
        // Started fullscreen, the windowed rectangle to remember is the one it would have had.
        windowed = fullscreen && placed is { } p ? p : Current();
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
        if (settings is not null && !Fullscreen) windowed = Current();
        focused = Raylib.IsWindowFocused();
    }

    private static bool Fullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) || Raylib.IsWindowFullscreen();

    private ScreenRect Current()
    {
        var at = Raylib.GetWindowPosition();
        return new ScreenRect((int)at.X, (int)at.Y, Width, Height);
    }

    public void Dispose()
    {
        if (settings is not null) new SavedWindow(windowed, Fullscreen).Write(settings);
        Raylib.CloseWindow();
    }
}
