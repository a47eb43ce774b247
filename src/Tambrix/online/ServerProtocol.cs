using System.Globalization;
using static Tambrix.Online.GameServerComm;

namespace Tambrix.Online;

/// <summary>
/// The words the game and its server exchange: the form of each request, field by field, and the
/// reading of the plain-text replies (a bracketed list of records, or a single result word). No
/// state and no sending: <see cref="GameServerComm"/> posts what this builds.
/// </summary>
public static class ServerProtocol
{
    /// <summary>A reply quoted in the log is cut here: a server answering garbage may send a megabyte of it.</summary>
    private const int LoggedReplyLength = 200;

    private static readonly Dictionary<string, SigninEventResult> signinResultWords = new(StringComparer.Ordinal)
    {
        ["username_taken"] = SigninEventResult.USERNAME_TAKEN,
        ["empty_field"] = SigninEventResult.EMPTY_FIELD,
        ["parameter_length"] = SigninEventResult.LENGTH_PARAMETERS,
    };

    private static readonly Dictionary<string, LoginEventResult> loginResultWords = new(StringComparer.Ordinal)
    {
        ["user_not_found"] = LoginEventResult.USER_NOT_FOUND,
        ["wrong_pass"] = LoginEventResult.WRONG_PASS,
        ["empty_field"] = LoginEventResult.EMPTY_FIELD,
        ["parameter_length"] = LoginEventResult.LENGTH_PARAMETERS,
    };

    /// <summary>The login, sign-in and settings fetch: the account's name and password, nothing else.</summary>
    public static KeyValuePair<string, string>[] Credentials(UserInfo user) => Form(("username", user.username), ("password", user.password ?? ""));

    /// <summary>The leaderboard asks for nothing.</summary>
    public static KeyValuePair<string, string>[] Leaderboard() => [];

    /// <summary>
    /// The player's place on the all-time or this week's board. The ranking is public, so the form carries the
    /// name alone: the password has no business travelling where it is not needed.
    /// </summary>
    public static KeyValuePair<string, string>[] Place(UserInfo user, bool weekly) => Form(("username", user.username), ("board", weekly ? "weekly" : "all"));

    /// <summary>The answer to a weekly place of a player who has not played this week.</summary>
    public const string NotRanked = "not_ranked";

    /// <summary>The run report; <paramref name="record"/> is the best score after the life.</summary>
    public static KeyValuePair<string, string>[] RunReport(UserInfo user, string death, int score, int drops, int record, int time) =>
        Form(("username", user.username), ("password", user.password ?? ""), ("death", death),
            ("score", Number(score)), ("drops", Number(drops)), ("best", Number(record)), ("timePlayed", Number(time)));

    /// <summary>A life for our server to play back: the replay file in unpadded base64url, which a form carries as it is.</summary>
    public static KeyValuePair<string, string>[] ReplaySubmission(UserInfo user, byte[] replay) =>
        Form(("username", user.username), ("password", user.password ?? ""), ("replay", System.Buffers.Text.Base64Url.EncodeToString(replay)));

    /// <summary>The verified best in our server's answer to a submitted life (<c>[[best]]</c>); null for any other answer.</summary>
    public static int? VerifiedBest(string? reply) =>
        ResponseToStringArray(reply) is [[var text]] && int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int best) ? best : null;

    /// <summary>The settings upload; the two state fields carry the server's crossed names, so the caller says which is which.</summary>
    public static KeyValuePair<string, string>[] SettingsUpload(UserInfo user, int dark_theme, float music_volume, float effect_volume, int effect_state, int music_state) =>
        Form(("username", user.username), ("password", user.password ?? ""), ("dark_theme", Number(dark_theme)),
            ("music_volume", SettingsText.Level(music_volume)), ("effect_volume", SettingsText.Level(effect_volume)),
            ("effect_state", Number(effect_state)), ("music_state", Number(music_state)));

    /// <summary>
    /// Reads a reply as a list of records: "[" then records "[a,b,c]" back to back, the last
    /// character (the closing "]") not looked at. Fields are split at every "," with nothing
    /// trimmed or unescaped. Null when the reply is not such a list.
    /// </summary>
    public static string[][]? ResponseToStringArray(string? response)
    {
        if (response is null || response.Length < 3 || response[0] != '[') return null;
        var records = new List<string[]>();
        int p = 1;
        while (true)
        {
            if (response[p] != '[') return null;
            int close = response.IndexOf(']', p + 1);
            if (close < 0) return null;
            records.Add(response.Substring(p + 1, close - p - 1).Split(','));
            p = close + 1;
            if (response.Length - p <= 1) return records.ToArray();
        }
    }

    /// <summary>
    /// Reads a reply as user records (name, best score, drops, further fields ignored). One bad
    /// record makes the whole reply unreadable: null, never a partial list; never an empty one.
    /// </summary>
    public static UserInfo[]? FetchUserInfo(string? text)
    {
        var records = ResponseToStringArray(text);
        if (records is null) return null;
        var users = new UserInfo[records.Length];
        for (int i = 0; i < records.Length; i++)
        {
            var fields = records[i];
            if (fields.Length < 3 || !ReadInt(fields[1], out int best) || !ReadInt(fields[2], out int drops)) return null;
            users[i] = new UserInfo(fields[0], null, best, drops);
        }
        return users;
    }

    /// <summary>
    /// Reads the leaderboard reply as <see cref="FetchUserInfo"/> does — every record checked, one
    /// bad record makes it unreadable — but builds only the first <paramref name="maxRows"/>: a
    /// server may list fifty thousand accounts, and the rest is read in place, nothing made of it.
    /// </summary>
    public static UserInfo[]? FetchRanking(string? text, int maxRows)
    {
        if (text is null || text.Length < 3 || text[0] != '[') return null;
        var users = new List<UserInfo>(Math.Min(maxRows, 128));
        var reply = text.AsSpan();
        int p = 1;
        while (true)
        {
            if (reply[p] != '[') return null;
            int length = reply[(p + 1)..].IndexOf(']');
            if (length < 0) return null;
            var record = reply.Slice(p + 1, length);
            int firstComma = record.IndexOf(',');
            if (firstComma < 0) return null;
            var rest = record[(firstComma + 1)..];
            int secondComma = rest.IndexOf(',');
            if (secondComma < 0) return null;
            var dropsAndMore = rest[(secondComma + 1)..];
            int thirdComma = dropsAndMore.IndexOf(',');
            var drops = thirdComma < 0 ? dropsAndMore : dropsAndMore[..thirdComma];
            if (!ReadInt(rest[..secondComma], out int best) || !ReadInt(drops, out int dropCount)) return null;
            if (users.Count < maxRows) users.Add(new UserInfo(record[..firstComma].ToString(), null, best, dropCount));
            p += length + 2;
            if (reply.Length - p <= 1) return users.ToArray();
        }
    }

    /// <summary>
    /// Reads a place reply: one record of two numbers, the place (1 or more) and how many are
    /// ranked (at least the place). Null for anything else.
    /// </summary>
    public static RankingPlace? FetchPlace(string? text)
    {
        if (ResponseToStringArray(text) is not [[var place, var total]]) return null;
        if (!ReadInt(place, out int p) || !ReadInt(total, out int t) || p < 1 || t < p) return null;
        return new RankingPlace(p, t);
    }

    /// <summary>
    /// Reads the weekly list as the all-time one, except that "[]" is a week nobody has played
    /// yet: an empty list, not an unreadable reply.
    /// </summary>
    public static UserInfo[]? FetchWeeklyRanking(string? text, int maxRows) => text == "[]" ? [] : FetchRanking(text, maxRows);

    public static SigninEventResult SigninResult(string? reply) =>
        reply is not null && signinResultWords.TryGetValue(reply, out var result) ? result : SigninEventResult.FAILED;

    public static LoginEventResult LoginResult(string? reply) =>
        reply is not null && loginResultWords.TryGetValue(reply, out var result) ? result : LoginEventResult.FAILED;

    /// <summary>A 32-bit signed decimal: white space around it and one leading sign, nothing else (NUL included, which the runtime's parser lets through).</summary>
    public static bool ReadInt(ReadOnlySpan<char> field, out int value)
    {
        value = 0;
        return !field.Contains('\0') && int.TryParse(field, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);
    }

    /// <summary>A reply as the log may show it: cut to a readable length.</summary>
    public static string Quote(string? reply) =>
        reply is null ? "(none)" : reply.Length <= LoggedReplyLength ? reply : reply[..LoggedReplyLength] + $"… ({reply.Length} characters)";

    public static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);

    private static KeyValuePair<string, string>[] Form(params (string Name, string Value)[] fields)
    {
        var form = new KeyValuePair<string, string>[fields.Length];
        for (int i = 0; i < fields.Length; i++) form[i] = new(fields[i].Name, fields[i].Value);
        return form;
    }
}
