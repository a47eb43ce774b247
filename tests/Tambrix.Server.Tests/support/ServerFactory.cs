using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Mvc.Testing;
using Microsoft.AspNetCore.TestHost;
using Microsoft.Extensions.DependencyInjection;
using Tambrix.GameServer.Accounts;

namespace Tambrix.GameServer.Tests.Support;

/// <summary>
/// The server in-process on a test database, with a cheap key derivation and generous rate limits
/// unless a test asks otherwise. A request may say which client address it comes from.
/// </summary>
public sealed class ServerFactory(string connectionString, int iterations = ServerFactory.TestIterations,
    Dictionary<string, string>? settings = null, Action<IServiceCollection>? services = null) : WebApplicationFactory<Program>
{
    public const int TestIterations = 1_000;
    public const string ClientHeader = "X-Test-Client";

    public ManualTime Time { get; } = new();

    protected override void ConfigureWebHost(IWebHostBuilder builder)
    {
        builder.UseSetting("db", connectionString);
        builder.UseSetting("limits:sign-ins", "1000000");
        builder.UseSetting("limits:password-checks", "1000000");
        builder.UseSetting("limits:writes", "1000000");
        foreach (var (key, value) in settings ?? []) builder.UseSetting(key, value);
        builder.ConfigureTestServices(s =>
        {
            s.AddSingleton<TimeProvider>(Time);
            if (iterations != PasswordHasher.ProductionIterations) s.AddSingleton(new PasswordHasher(iterations));
            s.AddSingleton<IStartupFilter, ClientAddressFilter>();
            services?.Invoke(s);
        });
    }

    private sealed class ClientAddressFilter : IStartupFilter
    {
        public Action<IApplicationBuilder> Configure(Action<IApplicationBuilder> next) => app =>
        {
            app.Use((context, then) =>
            {
                context.Connection.RemoteIpAddress = context.Request.Headers.TryGetValue(ClientHeader, out var address)
                    ? IPAddress.Parse(address.ToString())
                    : IPAddress.Parse("192.0.2.1");
                return then(context);
            });
            next(app);
        };
    }
}
