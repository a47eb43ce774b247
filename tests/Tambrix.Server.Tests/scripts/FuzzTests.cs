/*
 * Sends a seeded run of random form bodies to the scripts, once per database engine, and fails on
 * a 500 or on an Error or Critical log line. Each request picks a script, then up to eight fields
 * whose names and values come from fixed lists. Replies are tallied by status, written to the test
 * output, and used at the end to check that enough requests succeeded. The count and the seed can
 * be set through environment variables.
 */
using System.Net;
using System.Text;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Tambrix.GameServer.Tests.Support;
using Xunit.Abstractions;

namespace Tambrix.GameServer.Tests.Scripts;

/// <summary>
/// Bodies of random fields and values (control characters, broken escapes, look-alikes, huge and
/// odd numbers, repeated keys) at every script, with a real account among them so the verified
/// paths are reached too. Seeded, so a failure repeats. Nothing may answer 500 or log an error.
/// The suite sends 1 500 per database; tests/fuzz.sh sends 50 000 through the same test
/// (<see cref="RequestsVariable"/>, and <see cref="SeedVariable"/> for another sequence).
/// </summary>
public sealed class FuzzTests(ITestOutputHelper output)
{
    public const string RequestsVariable = "TAMBRIX_FUZZ_REQUESTS";
    public const string SeedVariable = "TAMBRIX_FUZZ_SEED";

    /// <summary>
    /// Read once, when the type is initialised, so a variable set later in the process has no
    /// effect.
    /// </summary>
    private static readonly int Requests = FromEnvironment(RequestsVariable, 1500);
    private static readonly int Seed = FromEnvironment(SeedVariable, 2612);

    /// <summary>
    /// A bare name is appended to Game.Leaderboard; one that begins with a slash is used as the
    /// whole path.
    /// </summary>
    private static readonly string[] Scripts =
    [
        "sign_in.php", "login.php", "get_leaderboard.php", "users_update_record.php", "get_user_settings.php",
        "user_update_settings.php", "get_weekly_leaderboard.php", "get_place.php", "/Tambrix/AddRecord.php",
    ];

    private static readonly string[] Fields =
    [
        "username", "password", "death", "score", "drops", "best", "timePlayed", "record", "device",
        "dark_theme", "music_volume", "effect_volume", "effect_state", "music_state", "board",
    ];

    /// <summary>
    /// These go into the body unescaped. "%00" therefore reaches the server as an escape to decode,
    /// "%G0" as a broken one, and "a,b" as a plain comma beside its escaped form "a%2Cb".
    /// </summary>
    private static readonly string[] Values =
    [
        "", "ann", "secret1", "0", "-1", "1", "7", "2147483648", "-2147483649", "1e309", "NaN", "-0.5", "12.5", "0x10", " 5", "5\0",
        "%00", "ab%00cd", "%01", "%1F", "%7F", "%C2%85", "%E2%80%8B", "%ED%A0%80", "%FF", "%", "%G0", "a%2Cb", "[x]", "a,b",
        "Jos%C3%A9", "Jose%CC%81", "J%D0%BEs%C3%A9", "weekly", "all", "time+elapsed", "position_death", new string('0', 64),
        new string('f', 64), new string('x', 300), "%F0%9F%98%80", "\u00e9\u0301", "null", "'; DROP TABLE accounts; --",
    ];

    [Theory]
    [MemberData(nameof(TestDatabase.Engines), MemberType = typeof(TestDatabase))]
    public async Task No_request_of_random_fields_answers_500_or_logs_an_error(string engine)
    {
        using var database = TestDatabase.Create(engine);
        var logs = new RecordingLogger();
        using var factory = new ServerFactory(database.ConnectionString, services: s => s.AddSingleton<ILoggerProvider>(logs));
        using var http = factory.CreateClient();
        var game = new Game(http);
        // Both halves of this pair are also in Values, so some random requests carry valid
        // credentials.
        await game.SignInAsync("ann", "secret1");
        // Made anew for each engine, so every database receives the same sequence.
        var random = new Random(Seed);
        var statuses = new Dictionary<HttpStatusCode, int>();
        for (int i = 0; i < Requests; i++)
        {
            // The order of the draws is part of the sequence: adding, removing or moving a call to
            // random changes the requests that follow for a given seed.
            string script = Scripts[random.Next(Scripts.Length)];
            var body = new StringBuilder();
            // The upper bound is exclusive, which gives 0 to 8 fields; 0 sends an empty body.
            int fields = random.Next(0, 9);
            for (int f = 0; f < fields; f++)
            {
                if (f > 0) body.Append('&');
                // About one name in twenty is drawn from Values, so the server also meets keys
                // that are empty, malformed or unknown.
                body.Append(random.Next(20) == 0 ? Values[random.Next(Values.Length)] : Fields[random.Next(Fields.Length)]);
                body.Append('=').Append(Values[random.Next(Values.Length)]);
            }
            using var request = new HttpRequestMessage(HttpMethod.Post, script.StartsWith('/') ? script : Game.Leaderboard + script)
            {
                Content = new ByteArrayContent(Encoding.UTF8.GetBytes(body.ToString())),
            };
            request.Content.Headers.TryAddWithoutValidation("Content-Type", "application/x-www-form-urlencoded");
            using var response = await http.SendAsync(request);
            string text = await response.Content.ReadAsStringAsync();
            // The message carries the script and the body, so a failing request can be sent again
            // alone.
            Assert.True(response.StatusCode != HttpStatusCode.InternalServerError, $"{script} {body}: {text}");
            statuses[response.StatusCode] = statuses.GetValueOrDefault(response.StatusCode) + 1;
        }
        output.WriteLine($"{engine}: {Requests} requests, seed {Seed}: {string.Join(", ", statuses.OrderBy(s => s.Key).Select(s => $"{(int)s.Key} x {s.Value}"))}");
        // Warnings are let through; only the two higher levels fail the run.
        Assert.DoesNotContain(logs.Lines, line => line.StartsWith("Error", StringComparison.Ordinal) || line.StartsWith("Critical", StringComparison.Ordinal));
        // The account itself came through untouched in name, and the ranking still reads.
        Assert.Contains("[ann,", await game.LeaderboardAsync());
        // With 1,500 requests at least 376 must answer 200. Without this floor, a server that
        // turned nearly everything away would pass.
        Assert.True(statuses.GetValueOrDefault(HttpStatusCode.OK) > Requests / 4, string.Join(", ", statuses));
    }

    /// <summary>
    /// Unset, unparsable, zero, negative or overflowing values give the fallback: "50000" is used,
    /// while "0" and "abc" are not.
    /// </summary>
    private static int FromEnvironment(string variable, int fallback) =>
        int.TryParse(Environment.GetEnvironmentVariable(variable), System.Globalization.CultureInfo.InvariantCulture, out int value) && value > 0 ? value : fallback;
}
