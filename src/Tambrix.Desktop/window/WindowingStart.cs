using Tambrix.Desktop.Input;

namespace Tambrix.Desktop.Window;

/// <summary>
/// raylib goes on after its bundled windowing library has failed to start and then crashes in its
/// first drawing call. A display can pass <see cref="DisplayCheck"/> and still refuse the next
/// connection (an X server at its client limit, or one on its way down), so the program starts the
/// windowing library itself, first: when that fails it can say so, and when it works raylib's own
/// start finds the library running and goes on from there.
/// </summary>
public static unsafe class WindowingStart
{
    /// <summary>
    /// False when the windowing library could not start on this display. True when it started,
    /// and also when it cannot be reached from here (another system, a library without its
    /// symbol table): raylib then starts it as it always did.
    /// </summary>
    public static bool TryStart()
    {
        if (!OperatingSystem.IsLinux()) return true;
        RaylibLocals? locals;
        try
        {
            locals = RaylibLocals.Load(out _);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException)
        {
            return true;
        }
        nint init = locals?.Address("glfwInit") ?? 0;
        if (init == 0) return true;
        // Starting it twice is allowed: a started library answers success at once.
        return ((delegate* unmanaged[Cdecl]<int>)init)() != 0;
    }
}
