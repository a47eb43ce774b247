using System.Globalization;
using System.Text;
using Tambrix.GameServer.Accounts;
using Tambrix.GameServer.Storage;

namespace Tambrix.GameServer.Protocol;

/// <summary>
/// The texts the game reads: result words, and record lists written as "[" + records back to
/// back + "]", each record "[" + fields joined by "," + "]". Nothing is escaped, so only values
/// that cannot contain ",", "[" or "]" ever go into one.
/// </summary>
public static class Replies
{
    public const string UsernameTaken = "username_taken";
    public const string UserNotFound = "user_not_found";
    public const string WrongPass = "wrong_pass";
    public const string EmptyField = "empty_field";
    public const string ParameterLength = "parameter_length";

    /// <summary>Replies the game only logs: a report or upload taken, or refused for its values.</summary>
    public const string Ok = "ok";
    public const string BadValue = "bad_value";

    /// <summary>Not a record list, so the game leaves its settings alone.</summary>
    public const string NoSettings = "no_settings";

    /// <summary>The ranking of a server without accounts: the game shows it as a failed load, as nothing else can say "nobody".</summary>
    public const string EmptyList = "[]";

    public const string TooManyRequests = "too_many_requests";
    public const string ServerError = "server_error";

    /// <summary>Refusals of requests no game sends, and the busy answer that comes with a Retry-After.</summary>
    public const string BadRequest = "bad_request";
    public const string RequestTooLarge = "request_too_large";
    public const string RequestTimeout = "request_timeout";
    public const string ServerBusy = "server_busy";

    public static string UserRecord(string name, int best, int drops) => Records([[name, Number(best), Number(drops)]]);

    /// <summary>
    /// One name that cannot travel would make the whole list unreadable for every player, so a
    /// row that got into the database some other way is left out rather than sent.
    /// </summary>
    public static string Ranking(IReadOnlyList<RankedAccount> ranking)
    {
        var text = new StringBuilder(ranking.Count * 24).Append('[');
        foreach (var row in ranking)
        {
            if (!AccountRules.CanTravel(row.Name)) continue;
            text.Append('[').Append(row.Name).Append(',').Append(Number(row.Best)).Append(',').Append(Number(row.Drops)).Append(']');
        }
        return text.Length == 1 ? EmptyList : text.Append(']').ToString();
    }

    public static string Records(IEnumerable<IReadOnlyList<string>> records)
    {
        var text = new StringBuilder().Append('[');
        foreach (var record in records) text.Append('[').AppendJoin(',', record).Append(']');
        return text.Append(']').ToString();
    }

    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);
}
