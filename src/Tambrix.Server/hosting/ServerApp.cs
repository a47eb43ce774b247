using System.Globalization;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.HttpOverrides;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.DependencyInjection.Extensions;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Options;
using OpenTelemetry.Metrics;
using Tambrix.GameServer.Accounts;
using Tambrix.GameServer.Config;
using Tambrix.GameServer.Limits;
using Tambrix.GameServer.Protocol;
using Tambrix.GameServer.Replays;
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

    public const string HealthPath = "/healthz";
    public const string ReadyPath = "/readyz";
    public const string MetricsPath = "/metrics";

    /// <summary>How long the database has to answer before the server counts as not ready.</summary>
    public static readonly TimeSpan ReadyTimeout = TimeSpan.FromSeconds(2);

    /// <summary>Configuration keys: the database connection string and the operators' tuning file.</summary>
    public const string DbKey = ServerOptions.DbKey;
    public const string RemoteConfigKey = ServerOptions.RemoteConfigKey;
    public const string TrustProxyKey = ServerOptions.TrustProxyKey;

    /// <summary>Where the limiter leaves how long a refused client should wait, for the Retry-After header.</summary>
    public const string RetryAfterItem = "tambrix.retry-after";

    /// <summary>Set when a malformed request was already logged as a client fault.</summary>
    private const string ClientFaultItem = "tambrix.client-fault";

    /// <param name="replace">Registrations that take the place of the server's own (a test's clock or store), made last.</param>
    public static WebApplication Build(WebApplicationBuilder builder, Action<IServiceCollection>? replace = null)
    {
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            // A backstop only: the scripts stop reading well before this.
            kestrel.Limits.MaxRequestBodySize = 64 * 1024;
        });
        var services = builder.Services;
        services.AddRouting();
        services.AddOptions<ServerOptions>().Configure<IConfiguration>((options, configuration) => options.Load(configuration)).ValidateOnStart();
        services.AddSingleton<IValidateOptions<ServerOptions>, ServerOptionsValidator>();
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
        services.AddSingleton<ServerMetrics>();
        services.AddSingleton<ServerEvents>();
        services.AddSingleton<IGameStore>(provider => new TimedGameStore(
            GameStores.Open(provider.GetRequiredService<IOptions<ServerOptions>>().Value.Db, provider.GetRequiredService<ILogger<SqliteGameStore>>()),
            provider.GetRequiredService<ServerMetrics>()));
        services.AddSingleton(provider => provider.GetRequiredService<IOptions<ServerOptions>>().Value.Limits);
        services.AddSingleton<ClientLimits>();
        services.AddSingleton<CredentialChecker>();
        services.AddSingleton(provider => new RemoteConfigDocument(
            provider.GetRequiredService<IOptions<ServerOptions>>().Value.RemoteConfig, provider.GetRequiredService<ILogger<RemoteConfigDocument>>()));
        services.AddSingleton<RankingBoard>();
        services.AddSingleton<GameScripts>();
        services.AddSingleton<RankingScripts>();
        services.AddSingleton(provider => provider.GetRequiredService<IOptions<ServerOptions>>().Value.Verification);
        services.AddSingleton<VerificationPool>();
        services.AddSingleton<ClaimRules>();
        services.AddSingleton<ReplayScripts>();
        services.AddSingleton<StoreStartup>();
        services.AddHostedService(provider => provider.GetRequiredService<StoreStartup>());
        var metricsPorts = ServerOptions.MetricsPorts(builder.Configuration);
        if (metricsPorts.Count > 0)
        {
            services.AddOpenTelemetry().WithMetrics(metrics => metrics
                .AddMeter(ServerMetrics.MeterName, "Microsoft.AspNetCore.Hosting", "Microsoft.AspNetCore.Server.Kestrel")
                .AddPrometheusExporter());
        }
        replace?.Invoke(services);

        var app = builder.Build();
        if (ServerOptions.IsTrue(app.Configuration, TrustProxyKey))
        {
            // Only a proxy on this machine is believed about who the client is.
            app.UseForwardedHeaders(new ForwardedHeadersOptions { ForwardedHeaders = ForwardedHeaders.XForwardedFor | ForwardedHeaders.XForwardedProto });
        }
        if (metricsPorts.Count > 0)
        {
            // Only on the metrics listeners, which are loopback unless the operator says otherwise:
            // a reverse proxy in front of the game's port never hands them out.
            app.UseOpenTelemetryPrometheusScrapingEndpoint(context =>
                context.Request.Path == MetricsPath && metricsPorts.Contains(context.Connection.LocalPort));
        }
        app.Use(ShieldAsync);
        app.Use(MarkRefusalsAsync);
        MapHealth(app);
        MapScripts(app);
        return app;
    }

    private static void MapHealth(WebApplication app)
    {
        app.MapGet(HealthPath, () => Results.Text("ok", "text/plain; charset=utf-8"));
        app.MapGet(ReadyPath, async (HttpContext context, IGameStore store, ILogger<GameScripts> log) =>
        {
            using var timeout = CancellationTokenSource.CreateLinkedTokenSource(context.RequestAborted);
            timeout.CancelAfter(ReadyTimeout);
            try
            {
                // The wait is bounded here too: a driver busy on a locked file may not look at the token.
                await store.PingAsync(timeout.Token).WaitAsync(ReadyTimeout, context.RequestAborted);
                return Results.Text("ready", "text/plain; charset=utf-8");
            }
            catch (Exception e) when (!context.RequestAborted.IsCancellationRequested)
            {
                ServerLog.NotReady(log, ReadyTimeout.TotalSeconds, e is TimeoutException or OperationCanceledException ? "timed out" : e.GetType().Name);
                return Results.Text("database not answering", "text/plain; charset=utf-8", statusCode: StatusCodes.Status503ServiceUnavailable);
            }
        });
    }

    /// <summary>Every 429 says when to come back; every refused form and every 429 is one security event.</summary>
    private static Task MarkRefusalsAsync(HttpContext context, RequestDelegate next)
    {
        context.Response.OnStarting(() =>
        {
            int status = context.Response.StatusCode;
            if (status == StatusCodes.Status429TooManyRequests)
            {
                var wait = context.Items[RetryAfterItem] as TimeSpan?
                    ?? context.RequestServices.GetRequiredService<RateLimitSettings>().Window;
                int seconds = Math.Max(1, (int)Math.Ceiling(wait.TotalSeconds));
                context.Response.Headers.RetryAfter = seconds.ToString(CultureInfo.InvariantCulture);
                context.RequestServices.GetRequiredService<ServerEvents>().RateLimited(context, seconds);
            }
            else if (status is StatusCodes.Status400BadRequest or StatusCodes.Status413PayloadTooLarge or StatusCodes.Status415UnsupportedMediaType
                && !context.Items.ContainsKey(ClientFaultItem))
            {
                context.RequestServices.GetRequiredService<ServerEvents>().FormRefused(context);
            }
            return Task.CompletedTask;
        });
        return next(context);
    }

    private static void MapScripts(WebApplication app)
    {
        app.MapPost(LeaderboardPath + "sign_in.php", (HttpContext context, GameScripts scripts) => scripts.SignInAsync(context));
        app.MapPost(LeaderboardPath + "login.php", (HttpContext context, GameScripts scripts) => scripts.LoginAsync(context));
        app.MapPost(LeaderboardPath + "get_leaderboard.php", (HttpContext context, GameScripts scripts) => scripts.LeaderboardAsync(context));
        app.MapPost(LeaderboardPath + "users_update_record.php", (HttpContext context, GameScripts scripts) => scripts.RunReportAsync(context));
        app.MapPost(LeaderboardPath + "get_user_settings.php", (HttpContext context, GameScripts scripts) => scripts.GetSettingsAsync(context));
        app.MapPost(LeaderboardPath + "user_update_settings.php", (HttpContext context, GameScripts scripts) => scripts.UpdateSettingsAsync(context));
        app.MapPost(LeaderboardPath + RankingScripts.WeeklyScript, (HttpContext context, RankingScripts scripts) => scripts.WeeklyAsync(context));
        app.MapPost(LeaderboardPath + RankingScripts.PlaceScript, (HttpContext context, RankingScripts scripts) => scripts.PlaceAsync(context));
        app.MapPost(ReplayScripts.SubmitPath, (HttpContext context, VerificationPool pool, ReplayScripts scripts) => pool.Offered
            ? scripts.SubmitAsync(context)
            : Task.FromResult(Results.Text("no replay verification here", "text/plain; charset=utf-8", statusCode: StatusCodes.Status404NotFound)));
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
            // Its line is this one; the refusal is not logged a second time as a refused form.
            context.Items[ClientFaultItem] = true;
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
}
