using System.Globalization;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.HttpOverrides;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.DependencyInjection.Extensions;
using Microsoft.Extensions.Logging;
using Tambrix.GameServer.Accounts;
using Tambrix.GameServer.Config;
using Tambrix.GameServer.Limits;
using Tambrix.GameServer.Protocol;
using Tambrix.GameServer.Storage;

namespace Tambrix.GameServer.Hosting;

/// <summary>
/// Puts the server together on a builder made by the caller: the standalone program, the game
/// hosting it in-process, or a test. Settings are read from the configuration when the services
/// are first made, so whoever made the builder can still add to it.
/// </summary>
public static class ServerApp
{
    public const string LeaderboardPath = "/Tambrix/leaderboard/";
    public const string AnonymousRecordPath = "/Tambrix/AddRecord.php";
    public const string RemoteConfigPath = "/Tambrix/remote-config.json";

    /// <summary>Configuration keys: the database connection string and the operators' tuning file.</summary>
    public const string DbKey = "db";
    public const string RemoteConfigKey = "remote-config";
    public const string TrustProxyKey = "trust-proxy";

    public static WebApplication Build(WebApplicationBuilder builder)
    {
        builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            // A backstop only: the scripts stop reading well before this.
            kestrel.Limits.MaxRequestBodySize = 64 * 1024;
        });
        var services = builder.Services;
        services.AddRouting();
        // A caller may bring its own clock; the hasher can only be made cheaper from the tests.
        services.TryAddSingleton(TimeProvider.System);
        services.TryAddSingleton<PasswordHasher>();
        services.AddSingleton(provider => CredentialsFrom(provider.GetRequiredService<IConfiguration>()));
        services.AddSingleton(provider =>
        {
            var settings = provider.GetRequiredService<CredentialSettings>();
            return new CredentialCache(provider.GetRequiredService<TimeProvider>(), settings.IdleTime, settings.CacheEntries);
        });
        services.AddSingleton<DerivationPool>();
        services.AddSingleton<IGameStore>(provider => GameStores.Open(provider.GetRequiredService<IConfiguration>()[DbKey] ?? GameStores.DefaultConnectionString));
        services.AddSingleton(provider => LimitsFrom(provider.GetRequiredService<IConfiguration>()));
        services.AddSingleton<ClientLimits>();
        services.AddSingleton<CredentialChecker>();
        services.AddSingleton(provider => new RemoteConfigDocument(
            provider.GetRequiredService<IConfiguration>()[RemoteConfigKey], provider.GetRequiredService<ILogger<RemoteConfigDocument>>()));
        services.AddSingleton<GameScripts>();
        services.AddSingleton<StoreStartup>();
        services.AddHostedService(provider => provider.GetRequiredService<StoreStartup>());

        var app = builder.Build();
        if (app.Configuration.GetValue<bool>(TrustProxyKey))
        {
            // Only a proxy on this machine is believed about who the client is.
            app.UseForwardedHeaders(new ForwardedHeadersOptions { ForwardedHeaders = ForwardedHeaders.XForwardedFor | ForwardedHeaders.XForwardedProto });
        }
        app.Use(ShieldAsync);
        MapScripts(app);
        return app;
    }

    private static void MapScripts(WebApplication app)
    {
        app.MapPost(LeaderboardPath + "sign_in.php", (HttpContext context, GameScripts scripts) => scripts.SignInAsync(context));
        app.MapPost(LeaderboardPath + "login.php", (HttpContext context, GameScripts scripts) => scripts.LoginAsync(context));
        app.MapPost(LeaderboardPath + "get_leaderboard.php", (HttpContext context, GameScripts scripts) => scripts.LeaderboardAsync(context));
        app.MapPost(LeaderboardPath + "users_update_record.php", (HttpContext context, GameScripts scripts) => scripts.RunReportAsync(context));
        app.MapPost(LeaderboardPath + "get_user_settings.php", (HttpContext context, GameScripts scripts) => scripts.GetSettingsAsync(context));
        app.MapPost(LeaderboardPath + "user_update_settings.php", (HttpContext context, GameScripts scripts) => scripts.UpdateSettingsAsync(context));
        app.MapPost(AnonymousRecordPath, (HttpContext context, GameScripts scripts) => scripts.AnonymousRecordAsync(context));
        app.MapGet(RemoteConfigPath, (HttpContext context, RemoteConfigDocument document) =>
        {
            if (!document.IsConfigured) return Results.Text("no remote configuration here", "text/plain; charset=utf-8", statusCode: StatusCodes.Status404NotFound);
            if (document.Read() is not { } text)
                return Results.Text("remote configuration unavailable", "text/plain; charset=utf-8", statusCode: StatusCodes.Status503ServiceUnavailable);
            context.Response.Headers.CacheControl = "no-store";
            return Results.Text(text, "application/json; charset=utf-8");
        });
    }

    /// <summary>
    /// Whatever fails inside is logged here and answered with one word: no trace, no SQL, no form
    /// ever goes out. A fault of the client's making (broken framing, a body too large or too slow,
    /// a client gone mid-request) is one Information line; only the server's own faults are errors.
    /// </summary>
    private static async Task ShieldAsync(HttpContext context, RequestDelegate next)
    {
        try
        {
            await next(context);
        }
        catch (BadHttpRequestException e)
        {
            ServerLog.ClientFault(ScriptsLog(context), context.Request.Method, context.Request.Path.Value, e.StatusCode, e.Message);
            await AnswerAsync(context, e.StatusCode, e.StatusCode switch
            {
                StatusCodes.Status413PayloadTooLarge => Replies.RequestTooLarge,
                StatusCodes.Status408RequestTimeout => Replies.RequestTimeout,
                _ => Replies.BadRequest,
            });
        }
        catch (ServerBusyException e)
        {
            context.Response.Headers.RetryAfter = ((int)e.RetryAfter.TotalSeconds).ToString(CultureInfo.InvariantCulture);
            await AnswerAsync(context, StatusCodes.Status503ServiceUnavailable, Replies.ServerBusy);
        }
        catch (Exception e) when (context.RequestAborted.IsCancellationRequested)
        {
            // Nobody is left to answer.
            ServerLog.ClientGone(ScriptsLog(context), context.Request.Method, context.Request.Path.Value, e.GetType().Name);
        }
        catch (Exception e)
        {
            ServerLog.ScriptFailed(ScriptsLog(context), e, context.Request.Method, context.Request.Path.Value);
            await AnswerAsync(context, StatusCodes.Status500InternalServerError, Replies.ServerError);
        }
    }

    private static ILogger ScriptsLog(HttpContext context) =>
        context.RequestServices.GetRequiredService<ILoggerFactory>().CreateLogger("Tambrix.GameServer.Scripts");

    private static async Task AnswerAsync(HttpContext context, int status, string word)
    {
        if (context.Response.HasStarted || context.RequestAborted.IsCancellationRequested) return;
        var retryAfter = context.Response.Headers.RetryAfter;
        context.Response.Clear();
        context.Response.Headers.RetryAfter = retryAfter;
        context.Response.StatusCode = status;
        context.Response.ContentType = "text/plain; charset=utf-8";
        await context.Response.WriteAsync(word);
    }

    private static CredentialSettings CredentialsFrom(IConfiguration configuration)
    {
        var defaults = new CredentialSettings();
        int Read(string key, int fallback) =>
            int.TryParse(configuration["credentials:" + key], NumberStyles.None, CultureInfo.InvariantCulture, out int value) && value > 0 ? value : fallback;
        return new CredentialSettings
        {
            CacheEntries = Read("cache-entries", defaults.CacheEntries),
            IdleTime = TimeSpan.FromMinutes(Read("idle-minutes", (int)defaults.IdleTime.TotalMinutes)),
            DerivationWorkers = Read("derivation-workers", defaults.DerivationWorkers),
            DerivationQueue = Read("derivation-queue", defaults.DerivationQueue),
        };
    }

    private static RateLimitSettings LimitsFrom(IConfiguration configuration)
    {
        var defaults = new RateLimitSettings();
        int Read(string key, int fallback) =>
            int.TryParse(configuration["limits:" + key], NumberStyles.None, CultureInfo.InvariantCulture, out int value) && value > 0 ? value : fallback;
        return new RateLimitSettings
        {
            Window = TimeSpan.FromSeconds(Read("window-seconds", (int)defaults.Window.TotalSeconds)),
            SignIns = Read("sign-ins", defaults.SignIns),
            PasswordChecks = Read("password-checks", defaults.PasswordChecks),
            Writes = Read("writes", defaults.Writes),
        };
    }
}
