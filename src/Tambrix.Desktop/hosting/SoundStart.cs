using Tambrix.Desktop.Audio;
using Tambrix.Platform.Logging;

namespace Tambrix.Desktop.Hosting;

/// <summary>
/// The window's sound device, opened once by whichever thread asks first (the scene's builder,
/// on another core, so that a slow sound server holds up no picture) and closed with the window.
/// </summary>
public sealed class SoundStart(bool off, ILog log) : IDisposable
{
    private readonly Lazy<RaylibAudioOutput?> output = new(() => off ? null : RaylibAudioOutput.TryOpen(log));

    public RaylibAudioOutput? Open() => output.Value;

    public void Dispose()
    {
        if (output.IsValueCreated) output.Value?.Dispose();
    }
}
