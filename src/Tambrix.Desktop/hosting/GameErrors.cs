using Tambrix.Platform.Logging;

namespace Tambrix.Desktop.Hosting;

/// <summary>
/// Where exceptions from game callbacks go: the log, so one faulty component does not stop the
/// game. A fault that repeats every frame would flood the log, so after the first
/// <see cref="LoggedInFull"/> only every thousandth is written.
/// </summary>
public sealed class GameErrors(ILog log)
{
    public const int LoggedInFull = 50;

    public int Count { get; private set; }

    public void Report(Exception e)
    {
        Count++;
        if (Count <= LoggedInFull) log.Error($"A game callback failed: {e}");
        else if (Count % 1000 == 0) log.Error($"{Count} game callback failures so far; the latest: {e.GetType().Name}: {e.Message}");
    }
}
