using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Tambrix.Engine;
using Tambrix.Platform.Logging;

namespace Tambrix.Desktop.Audio;

/// <summary>
/// Plays the engine's mix through a raylib audio stream. The main thread mixes a little ahead into
/// a <see cref="SampleRing"/> each frame, as far as the <see cref="SampleFeed"/> asks, and the
/// device's thread copies from it in raylib's stream callback, so a slow frame does not starve
/// the device and the callback never locks or allocates.
/// </summary>
public sealed unsafe class RaylibAudioOutput : IAudioOutput, IDisposable
{
    public const int Rate = 48000;

    /// <summary>The ring the callback reads; raylib's callback has no user pointer, so there is one output at a time.</summary>
    private static SampleRing? playing;

    private readonly SampleFeed feed = new(Rate);
    private AudioStream stream;
    private bool open;

    private RaylibAudioOutput()
    {
        stream = Raylib.LoadAudioStream(Rate, 32, 2);
        playing = feed.Ring;
        Raylib.SetAudioStreamCallback(stream, &Fill);
        Raylib.PlayAudioStream(stream);
        open = true;
    }

    public int SampleRate => Rate;

    /// <summary>Opens the sound device, or says once that there is none and returns null.</summary>
    public static RaylibAudioOutput? TryOpen(ILog log)
    {
        QuietAlsa();
        // A failed open is told once, below, not also in raylib's words.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (!Raylib.IsAudioDeviceReady())
        {
            log.Warn("No sound device found: the game runs silent.");
            return null;
        }
        return new RaylibAudioOutput();
    }

    public int FramesWanted(float frameSeconds) => feed.FramesWanted(frameSeconds);

    public int MaxFramesWanted => feed.MaxFramesWanted;

    public void Write(ReadOnlySpan<float> interleaved) => feed.Ring.Write(interleaved);

    public void Dispose()
    {
        if (!open) return;
        open = false;
        Raylib.StopAudioStream(stream);
        Raylib.UnloadAudioStream(stream);
        playing = null;
        Raylib.CloseAudioDevice();
    }

    /// <summary>
    /// Without a sound card ALSA prints dozens of lines to stderr while the device is probed; the
    /// one line that matters is our own. Linux only, and only where ALSA is installed.
    /// </summary>
    private static void QuietAlsa()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            // The handler it replaces is the default printer: nothing to restore.
            _ = snd_lib_error_set_handler(&IgnoreAlsaError);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No ALSA: nothing will print.
        }
    }

    // ALSA's handler is variadic (file, line, function, err, fmt, ...); the arguments past the
    // fixed ones are never read, so a handler declared with the fixed ones alone is safe.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void IgnoreAlsaError(sbyte* file, int line, sbyte* function, int error, sbyte* format)
    {
    }

    [DllImport("libasound.so.2")]
    private static extern int snd_lib_error_set_handler(delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void> handler);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Fill(void* buffer, uint frames)
    {
        var destination = new Span<float>(buffer, (int)frames * 2);
        if (playing is { } r) r.Read(destination);
        else destination.Clear();
    }
}
