using System.Globalization;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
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
        var raylib = NativeLibrary.Load("raylib", typeof(Raylib).Assembly, null);
        nint exported = NativeLibrary.GetExport(raylib, nameof(Raylib.IsMouseButtonPressed));
        string? path = MappedFile(exported);
        if (path is null) return "the loaded raylib library was not found";
        var symbols = ElfSymbols.Read(File.ReadAllBytes(path));
        if (symbols is null) return $"{path} has no symbol table";
        if (symbols.ValueOf(nameof(Raylib.IsMouseButtonPressed)) is not { } anchor
            || symbols.ValueOf("glfwGetCurrentContext") is not { } current
            || symbols.ValueOf("glfwSetMouseButtonCallback") is not { } set
            || symbols.ValueOf("MouseButtonCallback") is not { } own)
            return $"{path} does not name the windowing functions";
        nint bias = exported - (nint)anchor;
        var getWindow = (delegate* unmanaged[Cdecl]<nint>)(bias + (nint)current);
        var setCallback = (delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, int, int, int, void>, delegate* unmanaged[Cdecl]<nint, int, int, int, void>>)(bias + (nint)set);
        nint window = getWindow();
        if (window == 0) return "no window is current";
        var previous = setCallback(window, &OnMouseButton);
        if ((nint)previous != bias + (nint)own)
        {
            // Not raylib's callback: put back whatever it was and leave well alone.
            setCallback(window, previous);
            return "the windowing library's button callback is not raylib's";
        }
        raylibCallback = previous;
        Installed = true;
        return null;
    }

    /// <summary>The file mapped at <paramref name="address"/> in this process.</summary>
    private static string? MappedFile(nint address)
    {
        ulong at = (ulong)address;
        foreach (string line in File.ReadLines("/proc/self/maps"))
        {
            int dash = line.IndexOf('-');
            int space = line.IndexOf(' ');
            if (dash < 0 || space < dash) continue;
            if (!ulong.TryParse(line.AsSpan(0, dash), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out ulong start)
                || !ulong.TryParse(line.AsSpan(dash + 1, space - dash - 1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out ulong end))
                continue;
            if (at < start || at >= end) continue;
            int slash = line.IndexOf('/');
            return slash < 0 ? null : line[slash..];
        }
        return null;
    }

    /// <summary>The windowing library calls this during raylib's poll, on the main thread.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMouseButton(nint window, int button, int action, int mods)
    {
        if (button == 0 && action == 1) Interlocked.Increment(ref presses);
        raylibCallback(window, button, action, mods);
    }
}
