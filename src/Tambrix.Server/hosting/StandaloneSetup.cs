using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.Configuration.Memory;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Console;

namespace Tambrix.GameServer.Hosting;

/// <summary>
/// What only the standalone program does on top of <see cref="ServerApp"/>: the console log in the
/// chosen format, and the metrics listeners beside the game's.
/// </summary>
public static class StandaloneSetup
{
    public const string DefaultUrls = "http://localhost:5000";

    /// <summary>Null when it went well, else the problem that stops the start.</summary>
    public static string? Configure(WebApplicationBuilder builder)
    {
        var configuration = builder.Configuration;
        // Under everything else, so appsettings.json and Logging__LogLevel__… variables override it:
        // ASP.NET Core's line per request is for debugging, not for a server's log.
        configuration.Sources.Insert(0, new MemoryConfigurationSource
        {
            InitialData = [new("Logging:LogLevel:Default", "Information"), new("Logging:LogLevel:Microsoft.AspNetCore", "Warning")],
        });
        builder.Logging.ClearProviders();
        if (configuration[ServerOptions.LogFormatKey] == "json")
            builder.Logging.AddJsonConsole(json =>
            {
                json.UseUtcTimestamp = true;
                json.TimestampFormat = "yyyy-MM-ddTHH:mm:ss.fffZ";
            });
        else
            builder.Logging.AddSimpleConsole(text =>
            {
                text.SingleLine = true;
                text.UseUtcTimestamp = true;
                text.TimestampFormat = "yyyy-MM-ddTHH:mm:ssZ ";
                text.ColorBehavior = LoggerColorBehavior.Disabled;
            });

        // The host would log a failed start with its whole trace; Main tells it in one line instead.
        builder.Logging.AddFilter("Microsoft.Extensions.Hosting.Internal.Host", LogLevel.Critical);

        string urls = configuration[ServerOptions.UrlsKey] ?? DefaultUrls;
        configuration[ServerOptions.MetricsUrlsKey] ??= ServerOptions.DefaultMetricsUrls;
        var metricsPorts = ServerOptions.MetricsPorts(configuration);
        if (metricsPorts.Count == 0)
        {
            builder.WebHost.UseUrls(urls);
            return null;
        }
        foreach (string url in ServerOptions.SplitUrls(urls))
            if (Uri.TryCreate(url.Replace("://*", "://wildcard", StringComparison.Ordinal).Replace("://+", "://wildcard", StringComparison.Ordinal),
                    UriKind.Absolute, out var uri) && metricsPorts.Contains(uri.Port))
                return $"{ServerOptions.MetricsUrlsKey} needs a port of its own, not one of urls ({uri.Port})";
        builder.WebHost.UseUrls(urls + ";" + configuration[ServerOptions.MetricsUrlsKey]);
        return null;
    }
}
