/*
 * Plays the game client's part against a test server. Named calls such as a sign-in or a run
 * report fill in the script name and form fields, go through a helper that insists on status 200,
 * and get the reply text. Tests that expect another status use the raw post underneath, which
 * returns status and text without judging them.
 */
using System.Net;

namespace Tambrix.GameServer.Tests.Support;

/// <summary>Posts forms the way the game does: URL-encoded UTF-8, fields in the order given.</summary>
public sealed class Game(HttpClient http, string? clientAddress = null)
{
    /// <summary>
    /// Prefix for bare script names: "login.php" is posted to "/Tambrix/leaderboard/login.php",
    /// while a path that starts with a slash is used as it stands.
    /// </summary>
    public const string Leaderboard = "/Tambrix/leaderboard/";

    public async Task<(HttpStatusCode Status, string Text)> PostAsync(string path, params (string Name, string Value)[] fields)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, path.StartsWith('/') ? path : Leaderboard + path)
        {
            Content = new FormUrlEncodedContent(fields.Select(f => new KeyValuePair<string, string>(f.Name, f.Value))),
        };
        // The server factory's filter turns this header into the connection's remote address;
        // without it the request gets the filter's default.
        if (clientAddress is not null) request.Headers.Add(ServerFactory.ClientHeader, clientAddress);
        using var response = await http.SendAsync(request);
        return (response.StatusCode, await response.Content.ReadAsStringAsync());
    }

    public async Task<string> SayAsync(string path, params (string Name, string Value)[] fields)
    {
        var (status, text) = await PostAsync(path, fields);
        // The failure message carries the path, status and reply, so a refused call explains
        // itself.
        Assert.True(status == HttpStatusCode.OK, $"{path}: {(int)status} {text}");
        return text;
    }

    public Task<string> SignInAsync(string name, string password) => SayAsync("sign_in.php", ("username", name), ("password", password));

    public Task<string> LoginAsync(string name, string password) => SayAsync("login.php", ("username", name), ("password", password));

    public Task<string> LeaderboardAsync() => SayAsync("get_leaderboard.php");

    public Task<string> ReportAsync(string name, string password, int score, int drops, int best, int timePlayed = 12, string death = "time elapsed") =>
        SayAsync("users_update_record.php", ("username", name), ("password", password), ("death", death), ("score", Text(score)),
            ("drops", Text(drops)), ("best", Text(best)), ("timePlayed", Text(timePlayed)));

    /// <summary>
    /// Needs at least five values in the order of the fields below, effect state before music
    /// state. Fewer throw an index error, extra ones are ignored.
    /// </summary>
    public Task<string> UploadSettingsAsync(string name, string password, params string[] values) =>
        SayAsync("user_update_settings.php", ("username", name), ("password", password), ("dark_theme", values[0]), ("music_volume", values[1]),
            ("effect_volume", values[2]), ("effect_state", values[3]), ("music_state", values[4]));

    public Task<string> SettingsAsync(string name, string password) => SayAsync("get_user_settings.php", ("username", name), ("password", password));

    /// <summary>
    /// The invariant culture keeps the digits and minus sign independent of the machine's settings.
    /// </summary>
    private static string Text(int value) => value.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
