using System.Net;
using System.Text;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace Tambrix.GameServer.Hosting;

/// <summary>
/// What operators watch for: each event is one log line at Information and one count in the
/// metrics. A line names the client address and, where there is one, the account name; never a
/// password and never a form body.
/// </summary>
public sealed class ServerEvents(ServerMetrics metrics, ILogger<ServerEvents> log)
{
    /// <summary>
    /// The name is written only when it is an account's: a name that matches none is as likely a
    /// password typed into the wrong field, so it never reaches the log.
    /// </summary>
    public void LoginFailed(HttpContext context, string? accountName, string reply)
    {
        metrics.LoginsFailed.Add(1);
        ServerLog.LoginFailed(log, AddressOf(context), accountName is null ? "(no such account)" : Printable(accountName), context.Request.Path.Value, reply);
    }

    public void SignedIn(HttpContext context, string name)
    {
        metrics.SignIns.Add(1);
        ServerLog.SignedIn(log, AddressOf(context), Printable(name));
    }

    public void CredentialCacheLookup(bool hit) =>
        metrics.CredentialCacheLookups.Add(1, new KeyValuePair<string, object?>("result", hit ? "hit" : "miss"));

    public void RateLimited(HttpContext context, int retryAfterSeconds)
    {
        metrics.RateLimited.Add(1, new KeyValuePair<string, object?>("path", context.Request.Path.Value));
        ServerLog.RateLimited(log, AddressOf(context), context.Request.Path.Value, retryAfterSeconds);
    }

    public void FormRefused(HttpContext context)
    {
        metrics.FormsRefused.Add(1);
        ServerLog.FormRefused(log, AddressOf(context), context.Request.Path.Value, context.Response.StatusCode);
    }

    public static string AddressOf(HttpContext context) => context.Connection.RemoteIpAddress switch
    {
        null => "unknown",
        { IsIPv4MappedToIPv6: true } mapped => mapped.MapToIPv4().ToString(),
        IPAddress address => address.ToString(),
    };

    /// <summary>A name as typed by anyone: control characters are written as escapes so one event stays one line.</summary>
    internal static string Printable(string name)
    {
        if (!name.Any(char.IsControl)) return name;
        var text = new StringBuilder(name.Length + 8);
        foreach (char c in name)
            if (char.IsControl(c)) text.Append("\\u").Append(((int)c).ToString("x4", System.Globalization.CultureInfo.InvariantCulture));
            else text.Append(c);
        return text.ToString();
    }
}
