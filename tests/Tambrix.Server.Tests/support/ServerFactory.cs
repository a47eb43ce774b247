/*
 * Builds and starts the real server application on an in-memory transport, with test settings and
 * services laid over it. Asking for a client or for the services starts it once, and later
 * requests reuse that instance. Its clock belongs to the factory, so a test moves the server's
 * time by advancing it. Disposing the factory stops the server.
 */
using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.TestHost;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Tambrix.GameServer.Accounts;
using Tambrix.GameServer.Hosting;

namespace Tambrix.GameServer.Tests.Support;

/// <summary>
/// The server in-process on a test database, with a cheap key derivation and generous rate limits
/// unless a test asks otherwise; started on the first client. A request may say which client
/// address it comes from and which local port it reached.
/// </summary>
public sealed class ServerFactory(string connectionString, int iterations = ServerFactory.TestIterations,
    Dictionary<string, string>? settings = null, Action<IServiceCollection>? services = null) : IDisposable
{
    public const int TestIterations = 1_000;
    public const string ClientHeader = "X-Test-Client";
    public const string LocalPortHeader = "X-Test-Local-Port";

    private WebApplication? app;

    /// <summary>
    /// Exists before the server does, so a test can set the time ahead of the first client.
    /// </summary>
    public ManualTime Time { get; } = new();

    public IServiceProvider Services => Start().Services;

    public HttpClient CreateClient() => Start().GetTestClient();

    /// <summary>
    /// Does nothing if no client or service was ever asked for; otherwise blocks until the server
    /// is down.
    /// </summary>
    public void Dispose() => app?.DisposeAsync().AsTask().GetAwaiter().GetResult();

    private WebApplication Start()
    {
        if (app is not null) return app;
        // Production keeps the developer exception page out, so errors are answered as for real
        // users.
        var builder = WebApplication.CreateBuilder(new WebApplicationOptions { EnvironmentName = "Production", ContentRootPath = AppContext.BaseDirectory });
        builder.WebHost.UseTestServer();
        var values = new Dictionary<string, string?>
        {
            [ServerOptions.DbKey] = connectionString,
            ["limits:sign-ins"] = "1000000",
            ["limits:password-checks"] = "1000000",
            ["limits:writes"] = "1000000",
        };
        // Runs after the defaults so a test's value replaces them: "limits:writes" set to "3" wins
        // over 1000000.
        foreach (var (key, value) in settings ?? []) values[key] = value;
        builder.Configuration.AddInMemoryCollection(values);
        var started = ServerApp.Build(builder, s =>
        {
            s.AddSingleton<TimeProvider>(Time);
            // At the production count no hasher is added here, which leaves the choice to the
            // server's own registration.
            if (iterations != PasswordHasher.ProductionIterations) s.AddSingleton(new PasswordHasher(iterations));
            s.AddSingleton<IStartupFilter, ClientAddressFilter>();
            // Comes last because the latest registration wins when a single service is resolved,
            // so a test can replace even the clock.
            services?.Invoke(s);
        });
        started.StartAsync().GetAwaiter().GetResult();
        // Stored only after a successful start, so a failed one is not kept as the running server.
        return app = started;
    }

    /// <summary>
    /// Sets the connection's address and port from the test headers before passing on to the rest
    /// of the pipeline, so later middleware sees them as the connection's own.
    /// </summary>
    private sealed class ClientAddressFilter : IStartupFilter
    {
        public Action<IApplicationBuilder> Configure(Action<IApplicationBuilder> next) => app =>
        {
            app.Use((context, then) =>
            {
                // The in-memory transport has no socket to take an address from. Requests without
                // the header all share one default address.
                context.Connection.RemoteIpAddress = context.Request.Headers.TryGetValue(ClientHeader, out var address)
                    ? IPAddress.Parse(address.ToString())
                    : IPAddress.Parse("192.0.2.1");
                if (context.Request.Headers.TryGetValue(LocalPortHeader, out var port)) context.Connection.LocalPort = int.Parse(port.ToString(), System.Globalization.CultureInfo.InvariantCulture);
                return then(context);
            });
            next(app);
        };
    }
}
