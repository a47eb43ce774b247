/*
 * One meter from the injected factory carries all the instruments, which are created once in the
 * constructor and then shared through get-only properties. ServerEvents adds to the counters, one
 * for each event.
 */
using System.Diagnostics.Metrics;

namespace Tambrix.GameServer.Hosting;

/// <summary>
/// The server's own instruments, scraped at /metrics beside ASP.NET Core's request counts and
/// latencies per route (each script is a route).
/// </summary>
public sealed class ServerMetrics
{
    /// <summary>
    /// A metrics listener selects the meter by this exact name, so a change here must be made
    /// wherever the meter is subscribed to.
    /// </summary>
    public const string MeterName = "Tambrix.Server";

    public ServerMetrics(IMeterFactory meters)
    {
        // The factory owns the meter and disposes it, which is why this class has no Dispose.
        var meter = meters.Create(MeterName);
        LoginsFailed = meter.CreateCounter<long>("tambrix.logins.failed", description: "Logins and account exchanges refused for their name or password");
        SignIns = meter.CreateCounter<long>("tambrix.sign_ins", description: "Accounts made");
        RateLimited = meter.CreateCounter<long>("tambrix.rate_limited", description: "Requests answered 429");
        FormsRefused = meter.CreateCounter<long>("tambrix.forms.refused", description: "Requests refused before their form was read (size, type, encoding)");
        CredentialCacheLookups = meter.CreateCounter<long>("tambrix.credential_cache.lookups", description: "Credential checks that asked the cache, by result (hit or miss)");
        DatabaseTime = meter.CreateHistogram<double>("tambrix.database.duration", unit: "s", description: "Time spent in the database per operation");
    }

    public Counter<long> LoginsFailed { get; }

    public Counter<long> SignIns { get; }

    /// <summary>
    /// ServerEvents tags each count with the request path, giving one series per path.
    /// </summary>
    public Counter<long> RateLimited { get; }

    public Counter<long> FormsRefused { get; }

    public Counter<long> CredentialCacheLookups { get; }

    /// <summary>
    /// The unit is seconds, so a 5 ms operation is recorded as 0.005.
    /// </summary>
    public Histogram<double> DatabaseTime { get; }
}
