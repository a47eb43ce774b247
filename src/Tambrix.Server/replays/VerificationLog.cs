/*
 * Declares the verification's log messages, whose bodies the logging source generator writes by
 * matching each placeholder to a parameter by name.
 */
using Microsoft.Extensions.Logging;

namespace Tambrix.GameServer.Replays;

/// <summary>The verification's log lines: one for each refused claim, saying why, and one for each best it took.</summary>
internal static partial class VerificationLog
{
    [LoggerMessage(70, LogLevel.Information, "replay from {Address} for {Account} refused as {Word}: {Reason}")]
    public static partial void Refused(ILogger log, string address, string account, string word, string reason);

    [LoggerMessage(71, LogLevel.Information, "replay for {Account} verified: score {Score} in {Frames} steps, played back in {Milliseconds} ms")]
    public static partial void Verified(ILogger log, string account, uint score, int frames, long milliseconds);

    /// <summary>
    /// The exception has no placeholder: the logger receives it as the entry's own exception, stack
    /// trace included.
    /// </summary>
    [LoggerMessage(72, LogLevel.Warning, "a claimed life of score {Score} and {Frames} steps failed to play back")]
    public static partial void PlaybackFailed(ILogger log, Exception error, uint score, int frames);

    /// <summary>
    /// The attribute fixes no level, so the caller passes one: PlaybackLog sends the game's Info as
    /// Debug.
    /// </summary>
    [LoggerMessage(EventId = 73, Message = "while playing a claim back the game said: {Text}")]
    public static partial void GameSaid(ILogger log, LogLevel level, string text);
}
