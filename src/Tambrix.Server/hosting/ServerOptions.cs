/*
 * Holds the table of configuration keys with their checks, and turns a configuration into typed
 * settings. Load runs each rule over the text present for its key, collects the complaints in
 * Problems, then fills the properties, using fallbacks where a number cannot be used.
 * ServerOptionsValidator later turns a non-empty Problems into a failed validation, so the
 * properties count only when that list is empty. The static helpers work straight on the
 * configuration, because StandaloneSetup needs the metrics ports and the split addresses while it
 * is still configuring the host.
 */
using System.Data.Common;
using System.Globalization;
using Microsoft.Extensions.Configuration;
using Tambrix.GameServer.Limits;
using Tambrix.GameServer.Replays;
using Tambrix.GameServer.Storage;

namespace Tambrix.GameServer.Hosting;

/// <summary>
/// Everything an operator can set, read from the configuration (command line, TAMBRIX_…
/// variables, appsettings.json) and checked before the server takes a request. A value that is
/// present but unfit is a problem that stops the start; it never falls back quietly.
/// </summary>
public sealed class ServerOptions
{
    public const string UrlsKey = "urls";
    public const string DbKey = "db";
    public const string RemoteConfigKey = "remote-config";
    public const string TrustProxyKey = "trust-proxy";
    public const string MetricsUrlsKey = "metrics-urls";
    public const string LogFormatKey = "log-format";
    public const string RankingKey = "ranking";
    /// <summary>
    /// StandaloneSetup writes this into the configuration when the key is absent; MetricsPorts
    /// itself does not assume it.
    /// </summary>
    public const string DefaultMetricsUrls = "http://127.0.0.1:9464";
    /// <summary>
    /// Compared with exact case: "None" is taken for an address and refused by CheckUrls.
    /// </summary>
    public const string NoMetrics = "none";

    /// <summary>
    /// A check returns null for a fit text, else a phrase that completes "expects …":
    /// limits:writes=0 is reported as "limits:writes expects a whole number above 0, got '0'". The
    /// defaults named in the help texts are mostly written by hand, so they must be changed
    /// together with the settings they describe.
    /// </summary>
    public static readonly IReadOnlyList<OptionRule> Rules =
    [
        new(UrlsKey, "URL[;URL…]", "where to listen for the game (default http://localhost:5000)", CheckUrls),
        new(DbKey, "CONNECTION", $"the database: Data Source=FILE is SQLite (default {GameStores.DefaultConnectionString}), Host=… is PostgreSQL", CheckConnection),
        new(RemoteConfigKey, "PATH", "a JSON file served at /Tambrix/remote-config.json", text => text.Length > 0 ? null : "a file path"),
        new(TrustProxyKey, "true|false", "believe X-Forwarded-For from a proxy on this machine (default false)", CheckBool),
        new("limits:sign-ins", "N", "sign-ins per client address and window (default 10)", CheckCount),
        new("limits:password-checks", "N", "password checks per client address and window (default 30)", CheckCount),
        new("limits:writes", "N", "run reports, settings uploads and anonymous records per address and window (default 600)", CheckCount),
        new("limits:window-seconds", "S", "the window of the limits in seconds (default 60)", CheckCount),
        new("credentials:cache-entries", "N", "verified players remembered, so their reports skip the key derivation (default 1000000)", CheckCount),
        new("credentials:idle-minutes", "M", "how long a remembered player stays remembered after their last request (default 30)", CheckCount),
        new("credentials:derivation-workers", "N", "key derivations at once (default half the cores)", CheckCount),
        new("credentials:derivation-queue", "N", "key derivations waiting before a login is answered busy (default 16 per worker)", CheckCount),
        new(MetricsUrlsKey, "URL[;URL…]|none", $"where /metrics answers (default {DefaultMetricsUrls}; none: nowhere)", text => text == NoMetrics ? null : CheckUrls(text)),
        new(LogFormatKey, "text|json", "console log lines as text (default) or one JSON object each", text => text is "text" or "json" ? null : "text or json"),
        new(RankingKey, "claimed|verified", "rank by the best scores players report (claimed, the default) or by those the server has seen played back (verified)",
            text => text is "claimed" or "verified" ? null : "claimed or verified"),
        new("verification:workers", "N", "replays played back at once, 0 to offer no verification (default a quarter of the cores, at least 1)", CheckCountOrZero),
        new("verification:queue", "N", "replays waiting for a worker; one more is answered 503 busy (default 4 per worker)", CheckCount),
        new("verification:max-minutes", "M", "the longest life played back, in minutes of play (default 30)", CheckCount),
    ];

    public string Db { get; private set; } = GameStores.DefaultConnectionString;

    public string? RemoteConfig { get; private set; }

    public RateLimitSettings Limits { get; private set; } = new();

    public RankingMode Ranking { get; private set; }

    public VerificationSettings Verification { get; private set; } = new();

    /// <summary>
    /// Empty means the options may be used; a single entry is enough for ServerOptionsValidator to
    /// fail them.
    /// </summary>
    public List<string> Problems { get; } = [];

    /// <summary>The rule for a configuration key, or null.</summary>
    public static OptionRule? Find(string key) => Rules.FirstOrDefault(rule => string.Equals(rule.Key, key, StringComparison.OrdinalIgnoreCase));

    /// <summary>
    /// Does not throw on an unfit value: it notes the problem and goes on, so an operator sees all
    /// the complaints at once.
    /// </summary>
    public void Load(IConfiguration configuration)
    {
        // Without this, a second Load on the same object would keep the complaints of the first.
        Problems.Clear();
        // An absent key yields null and is skipped, while a key set to an empty text is still
        // checked.
        foreach (var rule in Rules)
            if (configuration[rule.Key] is { } text && rule.Check(text) is { } expected)
                Problems.Add($"{rule.Key} expects {expected}, got '{text}'");
        Db = configuration[DbKey] ?? GameStores.DefaultConnectionString;
        RemoteConfig = configuration[RemoteConfigKey];
        var defaults = new RateLimitSettings();
        // Absent, zero, signed or overflowing text gives the fallback. This hides nothing, because
        // the rules above have already reported any such text that was present.
        int Count(string key, int fallback) =>
            int.TryParse(configuration["limits:" + key], NumberStyles.None, CultureInfo.InvariantCulture, out int value) && value > 0 ? value : fallback;
        Limits = new RateLimitSettings
        {
            Window = TimeSpan.FromSeconds(Count("window-seconds", (int)defaults.Window.TotalSeconds)),
            SignIns = Count("sign-ins", defaults.SignIns),
            PasswordChecks = Count("password-checks", defaults.PasswordChecks),
            Writes = Count("writes", defaults.Writes),
        };
        // Exact case, as in the rule: "Verified" lands on Claimed here but has already been
        // reported as a problem.
        Ranking = configuration[RankingKey] == "verified" ? RankingMode.Verified : RankingMode.Claimed;
        var verification = new VerificationSettings();
        // Unlike Count, this lets 0 through, since 0 workers is the way to switch verification
        // off.
        int Setting(string key, int fallback) =>
            int.TryParse(configuration["verification:" + key], NumberStyles.None, CultureInfo.InvariantCulture, out int value) ? value : fallback;
        // Read ahead of the rest because the default queue length is derived from it.
        int workers = Setting("workers", verification.Workers);
        // With 3 workers and no queue set, the queue is 4 * 3 = 12; with 0 workers it is 4 * 1 =
        // 4. The outer Math.Max keeps queue and minutes at 1 or more even when the text was a
        // refused 0.
        Verification = new VerificationSettings
        {
            Workers = workers,
            Queue = Math.Max(1, Setting("queue", 4 * Math.Max(1, workers))),
            MaxMinutes = Math.Max(1, Setting("max-minutes", verification.MaxMinutes)),
        };
        // A rule sees only the text of its own key, so a condition across two options has to be
        // checked here, after both are set.
        if (Ranking == RankingMode.Verified && Verification.Workers == 0)
            Problems.Add("ranking verified needs verification:workers above 0, or no best would ever be verified");
    }

    /// <summary>The ports /metrics answers on; empty when metrics are off (the game's own server, and tests unless they ask).</summary>
    public static IReadOnlySet<int> MetricsPorts(IConfiguration configuration)
    {
        var ports = new HashSet<int>();
        if (configuration[MetricsUrlsKey] is not { } text || text == NoMetrics || CheckUrls(text) is not null) return ports;
        foreach (string url in SplitUrls(text)) ports.Add(new Uri(url).Port);
        return ports;
    }

    /// <summary>
    /// Accepts "true" in any case, as CheckBool does; an absent key counts as false.
    /// </summary>
    public static bool IsTrue(IConfiguration configuration, string key) => string.Equals(configuration[key], "true", StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// Entries are trimmed before empty ones are dropped, so "a; ;b" gives just a and b.
    /// </summary>
    public static IEnumerable<string> SplitUrls(string text) => text.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    /// <summary>
    /// Null means fit. One bad address refuses the whole list.
    /// </summary>
    private static string? CheckUrls(string text)
    {
        const string expected = "http:// or https:// addresses separated by ';'";
        var urls = SplitUrls(text).ToList();
        // Reached by an empty text or one of only separators and spaces, such as " ; ".
        if (urls.Count == 0) return expected;
        foreach (string url in urls)
        {
            // Kestrel's wildcard hosts (http://*:80, http://+:80) are not URIs but are fine to listen on.
            string probe = url.Replace("://*", "://wildcard", StringComparison.Ordinal).Replace("://+", "://wildcard", StringComparison.Ordinal);
            if (!Uri.TryCreate(probe, UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https") || uri.AbsolutePath != "/" || uri.Query.Length > 0)
                return expected;
        }
        return null;
    }

    /// <summary>
    /// Looks only at which keywords are present, ignoring their case; no database is opened.
    /// </summary>
    private static string? CheckConnection(string text)
    {
        const string expected = "a connection string with Data Source=FILE (SQLite) or Host=… (PostgreSQL)";
        try
        {
            // The builder throws ArgumentException on text that is not key=value pairs, which the
            // catch turns into the same complaint as a missing keyword.
            var builder = new DbConnectionStringBuilder { ConnectionString = text };
            return builder.ContainsKey("Host") || builder.ContainsKey("Server") || builder.ContainsKey("Data Source")
                || builder.ContainsKey("DataSource") || builder.ContainsKey("Filename") ? null : expected;
        }
        catch (ArgumentException)
        {
            return expected;
        }
    }

    private static string? CheckBool(string text) =>
        text.Equals("true", StringComparison.OrdinalIgnoreCase) || text.Equals("false", StringComparison.OrdinalIgnoreCase) ? null : "true or false";

    /// <summary>
    /// NumberStyles.None allows digits only, so "-1", "+5" and " 5" fail and no negative number can
    /// pass.
    /// </summary>
    private static string? CheckCountOrZero(string text) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out _) ? null : "a whole number";

    /// <summary>
    /// The int range is the upper bound: "2147483647" passes, while "2147483648" overflows and is
    /// refused, as are "0" and "1,000".
    /// </summary>
    private static string? CheckCount(string text) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int value) && value > 0 ? null : "a whole number above 0";
}
