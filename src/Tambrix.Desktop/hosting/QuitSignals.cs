using System.Runtime.InteropServices;
using Tambrix.Engine;

namespace Tambrix.Desktop.Hosting;

/// <summary>
/// A termination request from outside (SIGTERM at logout or from `kill`, Ctrl+C or a closed
/// terminal) ends the game the way closing its window does: after the current frame, with the
/// run's drops stored and the settings written, instead of the process simply stopping.
/// </summary>
public sealed class QuitSignals : IDisposable
{
    private readonly PosixSignalRegistration[] registrations;

    private QuitSignals(Application application)
    {
        registrations = [.. new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP }.Select(signal =>
            PosixSignalRegistration.Create(signal, context =>
            {
                context.Cancel = true;
                application.Quit();
            }))];
    }

    public static QuitSignals Install(Application application) => new(application);

    public void Dispose()
    {
        foreach (var r in registrations) r.Dispose();
    }
}
