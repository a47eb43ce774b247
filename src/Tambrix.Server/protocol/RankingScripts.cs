using System.Globalization;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Options;
using Tambrix.GameServer.Accounts;
using Tambrix.GameServer.Hosting;
using Tambrix.GameServer.Replays;
using Tambrix.GameServer.Storage;

namespace Tambrix.GameServer.Protocol;

/// <summary>
/// Scripts beside the game's six, for our own client only: a player's place outside the top 100
/// and the weekly ranking, which starts again each Monday 00:00 UTC. A client that finds them
/// missing (404) simply goes without. The ranking is public, so no password is asked.
/// </summary>
public sealed class RankingScripts(IGameStore store, TimeProvider time, IOptions<ServerOptions> options)
{
    private readonly RankingMode mode = options.Value.Ranking;

    public const string WeeklyScript = "get_weekly_leaderboard.php";
    public const string PlaceScript = "get_place.php";

    /// <summary>The answer to a place asked of a week the player has not played in.</summary>
    public const string NotRanked = "not_ranked";

    public async Task<IResult> WeeklyAsync(HttpContext context)
    {
        var (form, refusal) = await GameScripts.ReadFormAsync(context);
        if (form is null) return refusal!;
        var rows = mode == RankingMode.Verified
            ? await store.VerifiedWeeklyTopAsync(ThisWeek(), RankingBoard.Size, context.RequestAborted)
            : await store.WeeklyTopAsync(ThisWeek(), RankingBoard.Size, context.RequestAborted);
        return GameScripts.Text(Replies.Ranking(rows));
    }

    /// <summary><c>username</c>, and <c>board</c> = <c>all</c> (the default) or <c>weekly</c>: <c>[[place,total]]</c>.</summary>
    public async Task<IResult> PlaceAsync(HttpContext context)
    {
        var (form, refusal) = await GameScripts.ReadFormAsync(context);
        if (form is null) return refusal!;
        string name = form["username"], board = form["board"];
        if (name.Length == 0) return GameScripts.Text(Replies.EmptyField);
        // As in the game's scripts: names are kept composed, and one that cannot exist (a NUL, say) never reaches the database.
        name = UnicodeNames.Compose(name);
        if (!AccountRules.CanTravel(name)) return GameScripts.Text(Replies.UserNotFound);
        if (board is not ("" or "all" or "weekly")) return GameScripts.Text(Replies.BadValue);
        var cancel = context.RequestAborted;
        if (await store.FindAccountAsync(name, cancel) is not { } account) return GameScripts.Text(Replies.UserNotFound);
        var place = (board == "weekly", mode) switch
        {
            (true, RankingMode.Verified) => await store.VerifiedWeeklyPlaceAsync(ThisWeek(), account.Id, cancel),
            (true, _) => await store.WeeklyPlaceAsync(ThisWeek(), account.Id, cancel),
            (false, RankingMode.Verified) => await store.VerifiedPlaceAsync(await store.VerifiedBestAsync(account.Id, cancel), cancel),
            (false, _) => await store.PlaceAsync(account.Best, cancel),
        };
        if (place is null) return GameScripts.Text(NotRanked);
        return GameScripts.Text(Replies.Records([[place.Place.ToString(CultureInfo.InvariantCulture), place.Total.ToString(CultureInfo.InvariantCulture)]]));
    }

    private int ThisWeek() => RankingWeek.Of(time.GetUtcNow());
}
