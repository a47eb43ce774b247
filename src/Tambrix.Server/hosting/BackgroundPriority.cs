using System.Runtime.InteropServices;

namespace Tambrix.GameServer.Hosting;

/// <summary>
/// Lowers the calling thread's scheduling priority on Linux (a nice value of its own, which
/// Linux keeps per thread), so that on a busy machine the request threads win the cores and the
/// background work (playbacks, key derivations) takes what is left. Only for threads of its own:
/// a pool thread would keep the lower priority for whatever request it serves next. .NET's thread
/// priority does nothing there; elsewhere this does nothing either, and the bounded worker count is
/// the only guard.
/// </summary>
internal static partial class BackgroundPriority
{
    private const int PriorityProcess = 0;

    /// <summary>How far below the server's other threads: 10 of the 19 steps gives them about ten times the share of a contended core.</summary>
    private const int Nice = 10;

    public static void LowerThisThread()
    {
        if (!OperatingSystem.IsLinux()) return;
        // Failing leaves the thread as it was: it still runs, only not behind the others.
        _ = SetPriority(PriorityProcess, GetThreadId(), Nice);
    }

    [LibraryImport("libc", EntryPoint = "setpriority", SetLastError = true)]
    private static partial int SetPriority(int which, int who, int prio);

    [LibraryImport("libc", EntryPoint = "gettid")]
    private static partial int GetThreadId();
}
