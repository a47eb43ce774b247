using System.Buffers.Text;
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;
using Tambrix.GameServer.Accounts;
using Tambrix.GameServer.Hosting;
using Tambrix.GameServer.Limits;
using Tambrix.GameServer.Protocol;
using Tambrix.GameServer.Storage;
using Tambrix.Replays;

namespace Tambrix.GameServer.Replays;

/// <summary>
/// <c>/Tambrix/replays/submit.php</c>: <c>username</c>, <c>password</c> and <c>replay</c>, the
/// life's replay file in unpadded base64url. The life is played back here; when it ends as its
/// file says, its score becomes the account's verified best if it beats it. The answer is
/// <c>[[best]]</c>, the verified best after, or one word: <see cref="Refused"/> for a life that
/// played otherwise than claimed, <see cref="BadReplay"/> for a file this server cannot play, the
/// game's words for a wrong name or password, and 503 <c>server_busy</c> while the queue is full.
/// Each refusal is one log line saying why.
/// </summary>
public sealed class ReplayScripts(GameScripts scripts, IGameStore store, VerificationPool pool, ClaimRules rules, RankingBoard ranking,
    ClientLimits limits, TimeProvider time, ILogger<ReplayScripts> log)
{
    public const string SubmitPath = "/Tambrix/replays/submit.php";
    public const string Refused = "refused";
    public const string BadReplay = "bad_replay";

    /// <summary>The replay field and the credentials around it.</summary>
    public const int MaxBodyBytes = (VerificationSettings.MaxReplayBytes / 3 * 4) + 4 + RequestLimits.MaxBodyBytes;

    // One claim of an account at a time: a second while the first plays is turned away as busy,
    // so one account cannot fill the queue.
    private readonly ConcurrentDictionary<long, bool> playing = new();

    public async Task<IResult> SubmitAsync(HttpContext context)
    {
        var (form, refusal) = await GameScripts.ReadFormAsync(context, MaxBodyBytes);
        if (form is null) return refusal!;
        var (account, denied) = await scripts.AuthenticateAsync(context, form);
        if (account is null) return denied!;
        if (!limits.TryWrite(context)) return GameScripts.Text(Replies.TooManyRequests, StatusCodes.Status429TooManyRequests);
        string text = form["replay"];
        var file = new byte[VerificationSettings.MaxReplayBytes];
        int length = 0;
        // The decoder throws on a character outside the alphabet, so the text is checked first.
        if (!Base64Url.IsValid(text, out int size) || size is 0 or > VerificationSettings.MaxReplayBytes || !Base64Url.TryDecodeFromChars(text, file, out length))
            return Refuse(context, account, BadReplay, $"the replay field is not base64url of 1 to {VerificationSettings.MaxReplayBytes} bytes");
        if (ReplayFile.TryRead(file.AsSpan(0, length), TambrixGame.Version, out string error) is not { } claimed) return Refuse(context, account, BadReplay, error);
        if (rules.Problem(claimed) is { } problem) return Refuse(context, account, BadReplay, problem);

        var cancel = context.RequestAborted;
        int best = await store.VerifiedBestAsync(account.Id, cancel);
        // Nothing to gain: not worth a playback.
        if (claimed.Score <= best) return Best(best);
        if (!playing.TryAdd(account.Id, true)) throw new ServerBusyException(TimeSpan.FromSeconds(1));
        try
        {
            long start = Stopwatch.GetTimestamp();
            var played = await pool.PlayAsync(claimed, cancel);
            if (ReplayRunner.Mismatch(claimed, played) is { } difference) return Refuse(context, account, Refused, "played back to " + difference);
            // Stored whether or not the client is still there: the life was verified.
            best = await store.RecordVerifiedAsync(account.Id, (int)claimed.Score, Now(), CancellationToken.None);
            await ranking.VerifiedAsync(account.Name, best, CancellationToken.None);
            VerificationLog.Verified(log, ServerEvents.Printable(account.Name), claimed.Score, claimed.Frames, (long)Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            return Best(best);
        }
        finally
        {
            playing.TryRemove(account.Id, out _);
        }
    }

    private static IResult Best(int best) => GameScripts.Text(Replies.Records([[best.ToString(CultureInfo.InvariantCulture)]]));

    private IResult Refuse(HttpContext context, StoredAccount account, string word, string reason)
    {
        VerificationLog.Refused(log, ServerEvents.AddressOf(context), ServerEvents.Printable(account.Name), word, reason);
        return GameScripts.Text(word);
    }

    private long Now() => (time.GetUtcNow() - DateTimeOffset.UnixEpoch).Ticks / 10;
}
