using System.Globalization;
using System.Text;
using Microsoft.AspNetCore.Http;
using Microsoft.Net.Http.Headers;
using Tambrix.GameServer.Accounts;
using Tambrix.GameServer.Hosting;
using Tambrix.GameServer.Limits;
using Tambrix.GameServer.Storage;

namespace Tambrix.GameServer.Protocol;

/// <summary>
/// The scripts the game posts to. Every reply is plain text: a record list or one word. Checks
/// run cheapest first, and a key derivation only happens for a pair that could be right.
/// </summary>
public sealed class GameScripts(IGameStore store, CredentialChecker accounts, ClientLimits limits, RankingBoard ranking, TimeProvider time, ServerEvents events)
{
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);
    private static readonly string[] SettingsFields = ["dark_theme", "music_volume", "effect_volume", "effect_state", "music_state"];

    public async Task<IResult> SignInAsync(HttpContext context)
    {
        var (form, refusal) = await ReadFormAsync(context);
        if (form is null) return refusal!;
        string sent = form["username"], name = UnicodeNames.Compose(sent), password = form["password"];
        if (AccountRules.CheckLengths(name, password) is { } word) return Text(word);
        // Of the words the game knows, this one sends the player to pick another name, which is the cure.
        if (!AccountRules.CanTravel(name)) return Text(Replies.UsernameTaken);
        if (!limits.TrySignIn(context)) return TooMany();
        var cancel = context.RequestAborted;
        if (await store.FindAccountAsync(name, cancel) is not null) return Text(Replies.UsernameTaken);
        var hash = await accounts.HashAsync(password, cancel);
        if (await store.TryCreateAccountAsync(name, hash, Now(), cancel) is not { } id) return Text(Replies.UsernameTaken);
        accounts.Remember(name, password, id, hash);
        await ranking.JoinedAsync(cancel);
        events.SignedIn(context, name);
        return Text(Replies.UserRecord(name, 0, 0));
    }

    public async Task<IResult> LoginAsync(HttpContext context)
    {
        var (form, refusal) = await ReadFormAsync(context);
        if (form is null) return refusal!;
        string sent = form["username"], name = UnicodeNames.Compose(sent), password = form["password"];
        if (AccountRules.CheckLengths(name, password) is { } word) return Text(word);
        if (!limits.TryCheckPassword(context)) return TooMany();
        var cancel = context.RequestAborted;
        var account = await FindAsync(name, sent, cancel);
        if (account is null) return LoginFailed(context, null, Replies.UserNotFound);
        // A pair verified lately is right without a derivation; it still counted against the budget above, as every login does.
        bool cached = accounts.IsCached(account, name, password);
        events.CredentialCacheLookup(cached);
        if (!cached && !await accounts.VerifyAsync(account, name, password, cancel)) return LoginFailed(context, account.Name, Replies.WrongPass);
        return Text(Replies.UserRecord(account.Name, account.Best, account.Drops));
    }

    public async Task<IResult> LeaderboardAsync(HttpContext context)
    {
        var (form, refusal) = await ReadFormAsync(context);
        if (form is null) return refusal!;
        return Text(await ranking.ReplyAsync(context.RequestAborted));
    }

    public async Task<IResult> RunReportAsync(HttpContext context)
    {
        var (form, refusal) = await ReadFormAsync(context);
        if (form is null) return refusal!;
        var (account, denied) = await AuthenticateAsync(context, form);
        if (account is null) return denied!;
        if (!TryDeath(form, out string death) || !TryCount(form, "score", RequestLimits.MaxScore, out int score)
            || !TryCount(form, "drops", RequestLimits.MaxDrops, out int drops) || !TryCount(form, "best", RequestLimits.MaxScore, out int best)
            || !TryCount(form, "timePlayed", RequestLimits.MaxTimePlayed, out int timePlayed))
            return Text(Replies.BadValue);
        if (!limits.TryWrite(context)) return TooMany();
        await store.RecordRunAsync(account.Id, new RunReport(death, score, drops, best, timePlayed), Now(), context.RequestAborted);
        await ranking.ReportedAsync(account.Name, best, context.RequestAborted);
        return Text(Replies.Ok);
    }

    public async Task<IResult> GetSettingsAsync(HttpContext context)
    {
        var (form, refusal) = await ReadFormAsync(context);
        if (form is null) return refusal!;
        var (account, denied) = await AuthenticateAsync(context, form);
        if (account is null) return denied!;
        var values = await store.GetSettingsAsync(account.Id, context.RequestAborted);
        return Text(values is null ? Replies.NoSettings : Replies.Records([values]));
    }

    public async Task<IResult> UpdateSettingsAsync(HttpContext context)
    {
        var (form, refusal) = await ReadFormAsync(context);
        if (form is null) return refusal!;
        var (account, denied) = await AuthenticateAsync(context, form);
        if (account is null) return denied!;
        // Kept as sent and handed back in this order: the game relies on the order, not on the names.
        var values = new string[SettingsFields.Length];
        for (int i = 0; i < values.Length; i++)
        {
            values[i] = form[SettingsFields[i]];
            bool isLevel = i is 1 or 2;
            // The number readers let trailing NULs through, and the text is stored as sent.
            if (values[i].Length is 0 or > RequestLimits.MaxSettingLength || values[i].Contains('\0')
                || (isLevel ? !IsLevel(values[i]) : !int.TryParse(values[i], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out _)))
                return Text(Replies.BadValue);
        }
        if (!limits.TryWrite(context)) return TooMany();
        await store.SaveSettingsAsync(account.Id, values, Now(), context.RequestAborted);
        return Text(Replies.Ok);
    }

    public async Task<IResult> AnonymousRecordAsync(HttpContext context)
    {
        var (form, refusal) = await ReadFormAsync(context);
        if (form is null) return refusal!;
        string device = form["device"];
        if (!IsDevice(device) || !TryDeath(form, out string death) || !TryCount(form, "score", RequestLimits.MaxScore, out int score)
            || !TryCount(form, "drops", RequestLimits.MaxDrops, out int drops) || !TryCount(form, "record", RequestLimits.MaxScore, out int record)
            || !TryCount(form, "timePlayed", RequestLimits.MaxTimePlayed, out int timePlayed))
            return Text(Replies.BadValue);
        if (!limits.TryWrite(context)) return TooMany();
        await store.AddAnonymousRecordAsync(new AnonymousRecord(device, death, score, drops, record, timePlayed), Now(), context.RequestAborted);
        return Text(Replies.Ok);
    }

    /// <summary>
    /// A pair verified a short while ago passes at once; anything else pays the full derivation
    /// and counts against the address's password checks, like a login. An address that has used up
    /// its checks is refused before the cache is asked: else a guesser past the budget would still
    /// hear "ok" for the one guess that matches a player's remembered pair, at no cost per guess.
    /// </summary>
    internal async Task<(StoredAccount? Account, IResult? Denied)> AuthenticateAsync(HttpContext context, FormFields form)
    {
        string sent = form["username"], name = UnicodeNames.Compose(sent), password = form["password"];
        var cancel = context.RequestAborted;
        if (!limits.HasPasswordChecksLeft(context)) return (null, TooMany());
        var account = name.Length <= AccountRules.MaxNameLength * 2 ? await FindAsync(name, sent, cancel) : null;
        bool cached = account is not null && accounts.IsCached(account, name, password);
        events.CredentialCacheLookup(cached);
        if (cached) return (account, null);
        if (!limits.TryCheckPassword(context)) return (null, TooMany());
        if (account is null) return (null, LoginFailed(context, null, Replies.UserNotFound));
        // No account was ever made with such a pair, so no derivation can make it right.
        if (!AccountRules.CouldExist(name, password)) return (null, LoginFailed(context, account.Name, Replies.WrongPass));
        if (!await accounts.VerifyAsync(account, name, password, cancel)) return (null, LoginFailed(context, account.Name, Replies.WrongPass));
        return (account, null);
    }

    /// <summary>
    /// No account was ever made under a name that cannot travel, so such a name (a NUL or another
    /// control character among them) never reaches the database, which would each refuse it in its own way.
    /// </summary>
    private async Task<StoredAccount?> FindAsync(string name, string sent, CancellationToken cancel)
    {
        if (!AccountRules.CanTravel(name)) return null;
        // An account made before names were composed keeps its name as it was written.
        return await store.FindAccountAsync(name, cancel) ?? (sent != name && AccountRules.CanTravel(sent) ? await store.FindAccountAsync(sent, cancel) : null);
    }

    /// <param name="maxBytes">The largest body taken: the game's forms are small; a replay's is larger.</param>
    internal static async Task<(FormFields? Form, IResult? Refusal)> ReadFormAsync(HttpContext context, int maxBytes = RequestLimits.MaxBodyBytes)
    {
        var request = context.Request;
        if (request.ContentLength > maxBytes) return (null, Text(Replies.RequestTooLarge, StatusCodes.Status413PayloadTooLarge));
        var buffer = new byte[maxBytes + 1];
        int total = 0;
        while (total < buffer.Length)
        {
            int read = await request.Body.ReadAsync(buffer.AsMemory(total), context.RequestAborted);
            if (read == 0) break;
            total += read;
        }
        if (total > maxBytes) return (null, Text(Replies.RequestTooLarge, StatusCodes.Status413PayloadTooLarge));
        if (total == 0) return (FormFields.Empty, null);
        if (!MediaTypeHeaderValue.TryParse(request.ContentType, out var type)
            || !type.MediaType.Equals("application/x-www-form-urlencoded", StringComparison.OrdinalIgnoreCase))
            return (null, Text("form_expected", StatusCodes.Status415UnsupportedMediaType));
        string body;
        try
        {
            body = StrictUtf8.GetString(buffer, 0, total);
        }
        catch (DecoderFallbackException)
        {
            return (null, Text(Replies.BadRequest, StatusCodes.Status400BadRequest));
        }
        return FormFields.TryParse(body, out var form, maxBytes) ? (form, null) : (null, Text(Replies.BadRequest, StatusCodes.Status400BadRequest));
    }

    private static bool TryCount(FormFields form, string field, int max, out int value) =>
        form.TryInt(field, out value) && value >= 0 && value <= max;

    private static bool TryDeath(FormFields form, out string death)
    {
        death = form["death"];
        if (death.Length > RequestLimits.MaxDeathLength) return false;
        foreach (char c in death)
            if (char.IsControl(c)) return false;
        return true;
    }

    private static bool IsLevel(string text) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double level) && double.IsFinite(level);

    private static bool IsDevice(string text)
    {
        if (text.Length != 64) return false;
        foreach (char c in text)
            if (!char.IsAsciiHexDigitLower(c) && !char.IsAsciiDigit(c)) return false;
        return true;
    }

    private long Now() => (time.GetUtcNow() - DateTimeOffset.UnixEpoch).Ticks / 10;

    internal static IResult Text(string text, int status = StatusCodes.Status200OK) =>
        Results.Text(text, "text/plain; charset=utf-8", Encoding.UTF8, status);

    private IResult LoginFailed(HttpContext context, string? accountName, string reply)
    {
        events.LoginFailed(context, accountName, reply);
        return Text(reply);
    }

    private static IResult TooMany() => Text(Replies.TooManyRequests, StatusCodes.Status429TooManyRequests);
}
