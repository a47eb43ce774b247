using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Tambrix.Platform.Logging;

namespace Tambrix.Desktop.Input;

/// <summary>
/// raylib keeps only each mouse button's state at the end of a poll, so a press and its release
/// that arrive in one poll (a touchpad tap, a fast click) leave no trace. The windowing library
/// raylib bundles reports every press to a callback, and it lets a callback be replaced, handing
/// back the one it had: this puts ours in front of raylib's, counts left-button presses and passes
/// every event on unchanged, so raylib's own input goes on as before.
/// </summary>
/// <remarks>
/// The bundled library exports none of the windowing functions, but it ships with its symbol
/// table: their places are read from the file and checked — the callback handed back must be
/// raylib's own — before anything is kept. Where that fails (another build, another system) the
/// game runs as before and says so once in the log.
/// </remarks>
public static unsafe class ClickCatcher
{
    private static delegate* unmanaged[Cdecl]<nint, int, int, int, void> raylibCallback;
    private static int presses;

    public static bool Installed { get; private set; }

    /// <summary>Left-button presses since the last call.</summary>
    public static int TakePresses() => Installed ? Interlocked.Exchange(ref presses, 0) : 0;

    /// <summary>Call once, after the window is open, on the main thread.</summary>
    public static void TryInstall(ILog log)
    {
        if (!OperatingSystem.IsLinux()) return;
        string? why;
        try
        {
            why = Install();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException)
        {
            why = e.Message;
        }
        if (why is not null) log.Info($"Very short clicks may be missed: {why}");
    }

    private static string? Install()
    {
        var locals = RaylibLocals.Load(out string why);
        if (locals is null) return why;
        nint current = locals.Address("glfwGetCurrentContext");
        nint set = locals.Address("glfwSetMouseButtonCallback");
        nint own = locals.Address("MouseButtonCallback");
        if (current == 0 || set == 0 || own == 0) return $"{locals.Path} does not name the windowing functions";
        var getWindow = (delegate* unmanaged[Cdecl]<nint>)current;
        var setCallback = (delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, int, int, int, void>, delegate* unmanaged[Cdecl]<nint, int, int, int, void>>)set;
        nint window = getWindow();
        if (window == 0) return "no window is current";
        var previous = setCallback(window, &OnMouseButton);
        if ((nint)previous != own)
        {
            // Not raylib's callback: put back whatever it was and leave well alone.
            setCallback(window, previous);
            return "the windowing library's button callback is not raylib's";
        }
        raylibCallback = previous;
        Installed = true;
        return null;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMouseButton(nint window, int button, int action, int mods)
    {
        if (button == 0 && action == 1) Interlocked.Increment(ref presses);
        raylibCallback(window, button, action, mods);
    }
}
