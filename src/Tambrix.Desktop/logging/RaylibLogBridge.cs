using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Tambrix.Platform.Logging;

namespace Tambrix.Desktop.Logging;

/// <summary>
/// Sends raylib's own messages, from warnings up, into our log instead of raylib's printf.
/// raylib calls back from whichever thread reports (the audio thread too); the log is thread-safe.
/// </summary>
public static unsafe class RaylibLogBridge
{
    private static ILog? target;

    public static void Install(ILog log)
    {
        target = log;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetTraceLogCallback(&OnTrace);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnTrace(int level, sbyte* format, sbyte* args)
    {
        var log = target;
        if (log is null || level < (int)TraceLogLevel.Warning) return;
        try
        {
            string text = "raylib: " + Raylib_cs.Logging.GetLogMessage((nint)format, (nint)args);
            if (level >= (int)TraceLogLevel.Error) log.Error(text);
            else log.Warn(text);
        }
        catch (Exception)
        {
            // An exception must never unwind into native code; a lost raylib line is the lesser harm.
        }
    }
}
