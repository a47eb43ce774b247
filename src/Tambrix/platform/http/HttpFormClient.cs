using System.Net;
using Tambrix.Engine;
using Tambrix.Platform.Logging;

namespace Tambrix.Platform.Http;

/// <summary>
/// The form client over the program's one <see cref="HttpTransport"/>. Only HTTPS leaves this
/// computer: a plain-http address is accepted for a loopback host (a server on this machine, as in
/// tests or the built-in server) and refused anywhere else, since the forms carry passwords.
/// </summary>
public sealed class HttpFormClient(HttpTransport transport, RequestQueue requests, ILog log) : IFormClient
{
    public Request Post(string address, IReadOnlyList<KeyValuePair<string, string>> fields)
    {
        var request = requests.Begin();
        if (Refusal(address) is { } refusal)
        {
            log.Warn(refusal);
            request.Complete(false, null, refusal);
            return request;
        }
        var message = new HttpRequestMessage(HttpMethod.Post, address) { Content = new FormUrlEncodedContent(fields) };
        _ = Task.Run(async () =>
        {
            try
            {
                using (message)
                {
                    var reply = await transport.SendAsync(message).ConfigureAwait(false);
                    request.Complete(reply.Succeeded, reply.Text, reply.Error);
                }
            }
            catch (Exception e)
            {
                request.Complete(false, null, $"POST {HttpTransport.Shown(message.RequestUri)}: {e.GetType().Name}");
            }
        });
        return request;
    }

    /// <summary>Why the address may not carry a form, or null when it may.</summary>
    internal static string? Refusal(string address)
    {
        if (string.IsNullOrEmpty(address) || !Uri.TryCreate(address, UriKind.Absolute, out var uri))
            return "No game server address is set, so nothing was sent.";
        string shown = HttpTransport.Shown(uri);
        if (uri.UserInfo.Length > 0) return $"Refused to post to {shown}: an address with a user name or password in it is never used.";
        if (uri.Scheme == Uri.UriSchemeHttps) return null;
        if (uri.Scheme != Uri.UriSchemeHttp) return $"Refused to post to {shown}: only https addresses (or http on this computer) are used.";
        if (IsLoopback(uri)) return null;
        return $"Refused to post to {shown}: plain http is allowed only to this computer (a loopback address); use https.";
    }

    private static bool IsLoopback(Uri uri) =>
        uri.IsLoopback || (IPAddress.TryParse(uri.DnsSafeHost, out var ip) && IPAddress.IsLoopback(ip));
}
