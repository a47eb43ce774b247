using System.Collections.Concurrent;
using System.Net;
using System.Text;

namespace Tambrix.Platform.Http;

/// <summary>
/// The program's one <see cref="HttpClient"/>, shared by every outside service (form posts to the
/// game server, the remote configuration fetch). Redirects are off (a reply that points
/// elsewhere is a failed exchange, never a form re-sent to another host), certificate checks are
/// the runtime's own and stay on, no cookies are kept, every exchange has a time limit and a reply
/// is read only up to a size cap. Callers never see an exception: a failure comes back as a
/// <see cref="HttpReply"/> with the reason in words fit for the log (never the request body).
/// </summary>
public sealed class HttpTransport : IDisposable
{
    public static readonly TimeSpan DefaultTimeLimit = TimeSpan.FromSeconds(10);

    public const int DefaultMaxReplyBytes = 1 << 20;

    private readonly HttpClient client;

    /// <summary>
    /// A fresh connection per request, for the servers that close theirs after each answer
    /// (HTTP/1.0 without keep-alive, or "Connection: close"), and for any server until its first
    /// answer says otherwise: handing such a connection back to the pool races the server's
    /// close, and the next request sent on it ends with no answer.
    /// </summary>
    private readonly HttpClient oneShot;

    /// <summary>The origins ("scheme://host:port") whose last answer kept its connection open: only these share pooled connections.</summary>
    private readonly ConcurrentDictionary<string, bool> keepers = new(StringComparer.OrdinalIgnoreCase);

    public HttpTransport(TimeSpan? timeLimit = null, int maxReplyBytes = DefaultMaxReplyBytes)
    {
        TimeLimit = timeLimit ?? DefaultTimeLimit;
        MaxReplyBytes = maxReplyBytes;
        client = Client(TimeSpan.FromMinutes(5));
        oneShot = Client(TimeSpan.Zero);
    }

    /// <summary>Connections past <paramref name="lifetime"/> are not used again; zero: never.</summary>
    private HttpClient Client(TimeSpan lifetime)
    {
        var made = new HttpClient(new SocketsHttpHandler
        {
            AllowAutoRedirect = false,
            UseCookies = false,
            AutomaticDecompression = DecompressionMethods.None,
            ConnectTimeout = TimeLimit,
            PooledConnectionLifetime = lifetime,
        })
        {
            Timeout = Timeout.InfiniteTimeSpan,
        };
        made.DefaultRequestHeaders.UserAgent.ParseAdd("Tambrix");
        return made;
    }

    public TimeSpan TimeLimit { get; }

    public int MaxReplyBytes { get; }

    /// <summary>Sends the request and reads the reply as UTF-8 text; any thread.</summary>
    public async Task<HttpReply> SendAsync(HttpRequestMessage request, CancellationToken cancel = default)
    {
        using var limit = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        limit.CancelAfter(TimeLimit);
        // Never the query nor a user name and password written into the address: this goes to the log.
        string where = $"{request.Method} {Shown(request.RequestUri)}";
        try
        {
            string origin = request.RequestUri?.GetLeftPart(UriPartial.Authority) ?? "";
            var sender = keepers.ContainsKey(origin) ? client : oneShot;
            using var response = await sender.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, limit.Token).ConfigureAwait(false);
            if (ClosesConnections(response)) keepers.TryRemove(origin, out _);
            else keepers.TryAdd(origin, true);
            if (response.Content.Headers.ContentLength is long declared && declared > MaxReplyBytes)
                return HttpReply.Failed((int)response.StatusCode, $"{where}: the reply is {declared} bytes, over the {MaxReplyBytes}-byte limit");
            await using var body = await response.Content.ReadAsStreamAsync(limit.Token).ConfigureAwait(false);
            var buffer = new MemoryStream();
            var chunk = new byte[16 * 1024];
            int read;
            while ((read = await body.ReadAsync(chunk, limit.Token).ConfigureAwait(false)) > 0)
            {
                if (buffer.Length + read > MaxReplyBytes)
                    return HttpReply.Failed((int)response.StatusCode, $"{where}: the reply is over the {MaxReplyBytes}-byte limit");
                buffer.Write(chunk, 0, read);
            }
            string text = new UTF8Encoding(false, false).GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
            int status = (int)response.StatusCode;
            return response.IsSuccessStatusCode
                ? HttpReply.Ok(status, text, buffer.ToArray())
                : HttpReply.Failed(status, $"{where}: HTTP {status} {response.ReasonPhrase}", text);
        }
        catch (OperationCanceledException) when (!cancel.IsCancellationRequested)
        {
            return HttpReply.Failed(0, $"{where}: no complete reply within {TimeLimit.TotalSeconds:0.#} s");
        }
        catch (OperationCanceledException)
        {
            return HttpReply.Failed(0, $"{where}: cancelled");
        }
        catch (HttpRequestException e)
        {
            return HttpReply.Failed(0, e.InnerException is { } inner ? $"{where}: {e.Message} ({inner.Message})" : $"{where}: {e.Message}");
        }
        catch (IOException e)
        {
            return HttpReply.Failed(0, $"{where}: the connection broke ({e.Message})");
        }
    }

    private static bool ClosesConnections(HttpResponseMessage response) =>
        response.Headers.ConnectionClose == true
        || (response.Version < HttpVersion.Version11 && !response.Headers.Connection.Contains("keep-alive", StringComparer.OrdinalIgnoreCase));

    /// <summary>An address as the log may show it: scheme, host, port and path, never a user name, password or query.</summary>
    public static string Shown(Uri? address) =>
        address?.GetComponents(UriComponents.SchemeAndServer | UriComponents.Path, UriFormat.UriEscaped) ?? "";

    public void Dispose()
    {
        client.Dispose();
        oneShot.Dispose();
    }
}
