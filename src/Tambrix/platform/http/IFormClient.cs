using Tambrix.Engine;

namespace Tambrix.Platform.Http;

/// <summary>
/// Posts URL-encoded UTF-8 forms to the game server. The exchange runs off the main thread and
/// comes back through the request queue: the request's text is the reply, and a transport failure,
/// an HTTP error status, a refused address or a reply over the size cap ends it as failed, with
/// the reason in words fit for the log. Form bodies never reach the log.
/// </summary>
public interface IFormClient
{
    /// <summary>Main thread: starts the post and returns its request, made on the loop's queue.</summary>
    Request Post(string address, IReadOnlyList<KeyValuePair<string, string>> fields);
}
