using Microsoft.Extensions.Logging;
using Tambrix.Platform.Logging;

namespace Tambrix.Desktop.Server;

/// <summary>
/// Sends the embedded server's own notes and every warning to the game's log, one line each.
/// The server never logs a form, so nothing secret comes through here.
/// </summary>
public sealed class GameLogProvider(ILog log) : ILoggerProvider
{
    public ILogger CreateLogger(string categoryName) => new Logger(log, categoryName.StartsWith("Tambrix.", StringComparison.Ordinal));

    public void Dispose() { }

    private sealed class Logger(ILog log, bool ours) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => logLevel >= (ours ? LogLevel.Information : LogLevel.Warning) && logLevel != LogLevel.None;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            if (!IsEnabled(logLevel)) return;
            string text = "game server: " + formatter(state, exception);
            if (exception is not null) text += $" ({exception.GetType().Name}: {exception.Message})";
            if (logLevel >= LogLevel.Error) log.Error(text);
            else if (logLevel == LogLevel.Warning) log.Warn(text);
            else log.Info(text);
        }
    }
}
