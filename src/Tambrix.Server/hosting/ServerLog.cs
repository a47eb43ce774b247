/*
 * Each method here is only a declaration: the logging source generator writes its body from the
 * level, id and template in the attribute. A placeholder is filled from the parameter of the same
 * name, ignoring case, so renaming one without the other breaks the build. ServerEvents calls the
 * login, sign-in, rate limit and form methods after counting the event, and StoreStartup reports
 * the storage; none of the methods alters the text it is given.
 */
using Microsoft.Extensions.Logging;

namespace Tambrix.GameServer.Hosting;

/// <summary>The server's log lines, each with its event id; the texts are built only when the level is on.</summary>
internal static partial class ServerLog
{
    /// <summary>
    /// StoreStartup logs this after the store's initialization has completed, so the line does not
    /// appear when that step throws.
    /// </summary>
    [LoggerMessage(1, LogLevel.Information, "storage ready ({Engine})")]
    public static partial void StorageReady(ILogger log, string engine);

    /// <summary>
    /// The exception has no placeholder: the generator recognises it by its type and hands it to
    /// the logger as the event's exception, so the provider can print its trace.
    /// </summary>
    [LoggerMessage(2, LogLevel.Error, "{Method} {Path} failed")]
    public static partial void ScriptFailed(ILogger log, Exception error, string method, string? path);

    [LoggerMessage(3, LogLevel.Information, "{Method} {Path}: {Status} for the client ({Reason})")]
    public static partial void ClientFault(ILogger log, string method, string? path, int status, string reason);

    [LoggerMessage(4, LogLevel.Information, "{Method} {Path}: the client went away ({What})")]
    public static partial void ClientGone(ILogger log, string method, string? path, string what);

    [LoggerMessage(5, LogLevel.Warning, "not ready: the database did not answer within {Seconds} s ({Reason})")]
    public static partial void NotReady(ILogger log, double seconds, string reason);

    [LoggerMessage(10, LogLevel.Warning, "remote configuration {Path} does not exist")]
    public static partial void TuningMissing(ILogger log, string path);

    [LoggerMessage(11, LogLevel.Warning, "remote configuration {Path} is {Bytes} bytes, over the {Max}-byte limit; not served")]
    public static partial void TuningTooLarge(ILogger log, string path, long bytes, long max);

    [LoggerMessage(12, LogLevel.Warning, "remote configuration {Path} is not a JSON object; not served")]
    public static partial void TuningNotAnObject(ILogger log, string path);

    [LoggerMessage(13, LogLevel.Warning, "remote configuration {Path} has the key {Key} twice; not served")]
    public static partial void TuningKeyTwice(ILogger log, string path, string key);

    [LoggerMessage(14, LogLevel.Warning, "remote configuration {Path}: {Key} is not a boolean, a 32-bit integer or a text; not served")]
    public static partial void TuningValueUnfit(ILogger log, string path, string key);

    [LoggerMessage(15, LogLevel.Warning, "remote configuration {Path} cannot be read ({Reason}); not served")]
    public static partial void TuningUnreadable(ILogger log, string path, string reason);

    /// <summary>
    /// Name must arrive ready to print: ServerEvents escapes control characters and puts "(no such
    /// account)" in place of a name that matched no account. A direct call would skip both.
    /// </summary>
    [LoggerMessage(20, LogLevel.Information, "failed login from {Address} as {Name} at {Path}: {Reply}")]
    public static partial void LoginFailed(ILogger log, string address, string name, string? path, string reply);

    [LoggerMessage(21, LogLevel.Information, "sign-in from {Address}: account {Name} made")]
    public static partial void SignedIn(ILogger log, string address, string name);

    /// <summary>
    /// The 429 is fixed text in the template, while the wait comes from the caller in whole
    /// seconds.
    /// </summary>
    [LoggerMessage(22, LogLevel.Information, "rate limit: {Address} at {Path} answered 429, retry after {RetryAfter} s")]
    public static partial void RateLimited(ILogger log, string address, string? path, int retryAfter);

    /// <summary>
    /// ServerEvents reads Status from the response at the moment of the call, so the refusing code
    /// has to set the status code first.
    /// </summary>
    [LoggerMessage(23, LogLevel.Information, "refused form from {Address} at {Path}: status {Status}")]
    public static partial void FormRefused(ILogger log, string address, string? path, int status);

    [LoggerMessage(24, LogLevel.Warning, "the database file {File} was deleted while in use; made it again with everything it held")]
    public static partial void DatabaseMadeAgain(ILogger log, string file);

    [LoggerMessage(25, LogLevel.Warning, "the database file {File} was replaced by another while in use; using that one from now on, the one replaced is no longer saved")]
    public static partial void DatabaseReplaced(ILogger log, string file);

    /// <summary>
    /// The exception comes last here, which makes no difference, since the generator finds it by
    /// type and not by position.
    /// </summary>
    [LoggerMessage(26, LogLevel.Error, "the database file {File} was deleted while in use and could not be made again; no write is saved until it can be")]
    public static partial void DatabaseNotMadeAgain(ILogger log, string file, Exception error);
}
