/*
 * Sends the server requests with a wrong size, type, encoding, method or field, and checks the
 * status and the short reply. SendAsync and Form build raw requests where the Game helper would
 * only produce well-formed ones. The last test instead plays a whole session of good and bad input
 * and checks that each reply is in a form the tests know.
 */
using System.Net;
using System.Text;
using Tambrix.GameServer.Tests.Support;

namespace Tambrix.GameServer.Tests.Scripts;

/// <summary>Requests no game sends: the reply is a short status and a word, and nothing is stored.</summary>
public sealed class RequestShapeTests : ServerTest
{
    /// <summary>
    /// Reads the text before the response is disposed, so callers get plain values and have nothing
    /// to clean up.
    /// </summary>
    private async Task<(HttpStatusCode Status, string Text)> SendAsync(HttpMethod method, string path, HttpContent? content)
    {
        using var request = new HttpRequestMessage(method, path) { Content = content };
        using var response = await Http.SendAsync(request);
        return (response.StatusCode, await response.Content.ReadAsStringAsync());
    }

    /// <summary>
    /// Takes raw bytes so that a body can hold invalid UTF-8. ByteArrayContent sets no content type
    /// itself, and adding it without validation lets any text through.
    /// </summary>
    private static ByteArrayContent Form(byte[] body, string type = "application/x-www-form-urlencoded")
    {
        var content = new ByteArrayContent(body);
        content.Headers.TryAddWithoutValidation("Content-Type", type);
        return content;
    }

    /// <summary>
    /// Each row is wrong in one respect and names the status for it: 413 for size, 415 for type,
    /// 400 for content. The oversize body is a well-formed form of 5022 bytes. In the last row 0xC3
    /// opens a two-byte UTF-8 sequence, but 0x28 cannot continue it.
    /// </summary>
    public static TheoryData<string, byte[], string, HttpStatusCode> Bodies => new()
    {
        { "oversize", Encoding.UTF8.GetBytes("username=ann&password=" + new string('p', 5000)), "application/x-www-form-urlencoded", HttpStatusCode.RequestEntityTooLarge },
        { "a megabyte", new byte[1 << 20], "application/x-www-form-urlencoded", HttpStatusCode.RequestEntityTooLarge },
        { "json", Encoding.UTF8.GetBytes("{\"username\":\"ann\",\"password\":\"secret1\"}"), "application/json", HttpStatusCode.UnsupportedMediaType },
        { "multipart", Encoding.UTF8.GetBytes("--x\r\n\r\n--x--"), "multipart/form-data; boundary=x", HttpStatusCode.UnsupportedMediaType },
        { "repeated field", Encoding.UTF8.GetBytes("username=ann&password=secret1&username=bob"), "application/x-www-form-urlencoded", HttpStatusCode.BadRequest },
        { "too many fields", Encoding.UTF8.GetBytes(string.Join('&', Enumerable.Range(0, 40).Select(i => $"f{i}=1"))), "application/x-www-form-urlencoded", HttpStatusCode.BadRequest },
        { "long field name", Encoding.UTF8.GetBytes(new string('k', 100) + "=1&username=ann&password=secret1"), "application/x-www-form-urlencoded", HttpStatusCode.BadRequest },
        { "not UTF-8", [.. Encoding.ASCII.GetBytes("username=ann"), 0xC3, 0x28, .. Encoding.ASCII.GetBytes("&password=secret1")], "application/x-www-form-urlencoded", HttpStatusCode.BadRequest },
    };

    [Theory]
    [MemberData(nameof(Bodies))]
    public async Task Malformed_or_oversize_bodies_are_turned_away(string what, byte[] body, string type, HttpStatusCode expected)
    {
        var (status, text) = await SendAsync(HttpMethod.Post, "/Tambrix/leaderboard/sign_in.php", Form(body, type));
        // The row's name and the reply go into the failure message, as the byte array says little
        // in a test report.
        Assert.True(expected == status, $"{what}: {(int)status} {text}");
        Assert.True(text.Length < 40, what);
        // Several bodies hold a usable name and password, so a server that read them leniently
        // would have created an account.
        Assert.Equal(0, Database.Count("accounts"));
    }

    [Fact]
    public async Task Over_long_fields_within_the_body_limit_get_their_own_answers()
    {
        await Game.SignInAsync("ann", "secret1");
        // 3000 characters keep the form below the size that gets 413, so the scripts themselves
        // have to answer.
        string huge = new('x', 3000);
        Assert.Equal("parameter_length", await Game.SignInAsync(huge, "secret1"));
        Assert.Equal("parameter_length", await Game.LoginAsync("ann", huge));
        // Sign-in and login answer by length, while the settings script treats an over-long name
        // as unknown and an over-long password as wrong.
        Assert.Equal("user_not_found", await Game.SettingsAsync(huge, "secret1"));
        Assert.Equal("wrong_pass", await Game.SettingsAsync("ann", huge));
        // 65 characters are one too many for a report to be taken; the other values are
        // acceptable.
        Assert.Equal("bad_value", await Game.ReportAsync("ann", "secret1", 1, 1, 1, death: huge[..65]));
    }

    [Fact]
    public async Task Only_form_posts_reach_the_scripts()
    {
        // The query string holds complete credentials, so the refusal can only come from the
        // method.
        var (status, _) = await SendAsync(HttpMethod.Get, "/Tambrix/leaderboard/login.php?username=ann&password=secret1", null);
        Assert.Equal(HttpStatusCode.MethodNotAllowed, status);
        (status, _) = await SendAsync(HttpMethod.Post, "/Tambrix/leaderboard/missing.php", Form([]));
        Assert.Equal(HttpStatusCode.NotFound, status);
        // The game posts the ranking request with an empty body; a type or none at all must both do.
        Assert.Equal("[]", (await SendAsync(HttpMethod.Post, "/Tambrix/leaderboard/get_leaderboard.php", null)).Text);
        Assert.Equal("[]", (await SendAsync(HttpMethod.Post, "/Tambrix/leaderboard/get_leaderboard.php", Form([]))).Text);
    }

    [Fact]
    public async Task Every_reply_of_a_session_is_a_result_word_a_record_list_or_a_logged_only_word_in_plain_text()
    {
        var replies = new List<string>();
        // Checks the content type of each reply and collects its text for the check at the end.
        // The status is left alone, because refusals belong to the session too. A path with a
        // leading slash is used as it is; others go under the leaderboard folder.
        async Task Say(string path, params (string, string)[] fields)
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, path.StartsWith('/') ? path : Game.Leaderboard + path)
            {
                Content = new FormUrlEncodedContent(fields.Select(f => new KeyValuePair<string, string>(f.Item1, f.Item2))),
            };
            using var response = await Http.SendAsync(request);
            Assert.Equal("text/plain", response.Content.Headers.ContentType?.MediaType);
            replies.Add(await response.Content.ReadAsStringAsync());
        }
        await Say("get_leaderboard.php");
        // Covers a good account, a wrong password for it, empty fields, a second good account and
        // a name with a comma. Every pair goes through all scripts, and sign_in.php comes first so
        // that the later ones can find the account.
        foreach (var (name, password) in new[] { ("ann", "secret1"), ("ann", "x"), ("", ""), ("bo", "secret1"), ("bob", "secret2"), ("a,b", "secret1") })
        {
            await Say("sign_in.php", ("username", name), ("password", password));
            await Say("login.php", ("username", name), ("password", password));
            await Say("get_user_settings.php", ("username", name), ("password", password));
            await Say("users_update_record.php", ("username", name), ("password", password), ("death", "time elapsed"), ("score", "3"), ("drops", "7"), ("best", "3"), ("timePlayed", "1"));
            await Say("user_update_settings.php", ("username", name), ("password", password), ("dark_theme", "1"), ("music_volume", "-1.5"), ("effect_volume", "0"), ("effect_state", "1"), ("music_state", "1"));
            // Asked a second time because the first request came before any upload; this one can
            // return the stored values.
            await Say("get_user_settings.php", ("username", name), ("password", password));
            await Say("get_leaderboard.php");
        }
        // "[]" is the ranking of a server without accounts, which the game shows as a failed load.
        string[] loggedOnly = ["ok", "bad_value", "no_settings", "[]"];
        foreach (var reply in replies)
            Assert.True(ReplyGrammar.Words.Contains(reply) || loggedOnly.Contains(reply) || ReplyGrammar.RecordList().IsMatch(reply), $"unreadable reply '{reply}'");
        // The loop above would also pass on error words alone. These two lines prove that the
        // session really stored reports and settings.
        Assert.Contains("[[ann,3,7][bob,3,7]]", replies);
        Assert.Contains("[[1,-1.5,0,1,1]]", replies);
    }
}
