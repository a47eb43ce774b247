using Tambrix.Platform.Logging;

namespace Tambrix.Bench;

/// <summary>Log lines to stderr, keeping stdout for the results.</summary>
internal sealed class ConsoleLog : ILog
{
    public void Info(string text) => Console.Error.WriteLine("info: " + text);

    public void Warn(string text) => Console.Error.WriteLine("warn: " + text);

    public void Error(string text) => Console.Error.WriteLine("error: " + text);
}
