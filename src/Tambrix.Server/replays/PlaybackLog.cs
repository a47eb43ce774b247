using Microsoft.Extensions.Logging;
using Tambrix.Platform.Logging;

namespace Tambrix.GameServer.Replays;

/// <summary>What the game says while a claim plays back goes to the server's log, at Debug for its chatter.</summary>
public sealed class PlaybackLog(ILogger log) : ILog
{
    public void Info(string text) => VerificationLog.GameSaid(log, LogLevel.Debug, text);

    public void Warn(string text) => VerificationLog.GameSaid(log, LogLevel.Warning, text);

    public void Error(string text) => VerificationLog.GameSaid(log, LogLevel.Error, text);
}
