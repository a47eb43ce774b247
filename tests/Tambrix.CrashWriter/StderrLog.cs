/*
 * Sends log entries to stderr with their level in front, because stdout carries the lines the
 * parent process reads.
 */
using Tambrix.Platform.Logging;

namespace Tambrix.CrashWriter;

internal sealed class StderrLog : ILog
{
    public void Info(string text) => Console.Error.WriteLine("info: " + text);

    public void Warn(string text) => Console.Error.WriteLine("warn: " + text);

    public void Error(string text) => Console.Error.WriteLine("error: " + text);
}
