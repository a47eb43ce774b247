using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace Tambrix.Bench;

/// <summary>
/// The yardstick for server-wrk.sh: Kestrel answering a constant text to a form post, with the
/// same .NET and the same Kestrel settings as the game server and nothing else.
/// </summary>
public static class BareEndpoint
{
    public static int Run(string[] args)
    {
        var builder = WebApplication.CreateBuilder(args);
        builder.Logging.ClearProviders();
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            kestrel.Limits.MaxRequestBodySize = 64 * 1024;
        });
        var app = builder.Build();
        app.MapPost("/bare", () => Results.Text("ok", "text/plain; charset=utf-8"));
        app.Run();
        return 0;
    }
}
