/*
 * Sends replays to a server in verified ranking mode and checks both the reply and what the
 * ranking then shows. Each test gets its own database, log recorder, server and client, while the
 * bot lives are played once and shared. SubmitAsync is the common way in: it encodes a replay file
 * and posts it with a name and password. The refusal tests start from the best honest life and
 * damage a copy, through Flip, TenMillionTaps, Copy or a moved tap. Recorded log lines show what
 * the reply alone does not, such as whether a life was played back.
 */
using System.Buffers.Text;
using System.Net;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Tambrix.GameServer.Replays;
using Tambrix.GameServer.Tests.Support;
using Tambrix.Replays;

namespace Tambrix.GameServer.Tests.Replays;

/// <summary>Claimed lives played back by the server: honest ones rank, anything else is refused in a word.</summary>
public sealed class VerifiedRankingTests : IDisposable
{
    /// <summary>
    /// Static and lazy, so the lives are played once although xUnit builds a new instance of the
    /// class for each test. The tests share these objects and must change copies only.
    /// </summary>
    private static readonly Lazy<List<Replay>> Lives = new(() => BotLives.Play(3, 8));

    private readonly TestDatabase database = TestDatabase.Create(TestDatabase.Sqlite);
    private readonly RecordingLogger logs = new();
    private readonly ServerFactory factory;
    private readonly Game game;

    public VerifiedRankingTests()
    {
        // The recorder is registered as a logger provider, which lets the tests read the server's
        // own log lines.
        factory = new ServerFactory(database.ConnectionString, settings: new() { ["ranking"] = "verified" }, services: s => s.AddSingleton<ILoggerProvider>(logs));
        game = new Game(factory.CreateClient());
    }

    public void Dispose()
    {
        // The server goes first, as it works on the database that is disposed after it.
        factory.Dispose();
        database.Dispose();
    }

    /// <summary>
    /// The base64url alphabet uses - and _ in place of + and /, so the encoded file passes through
    /// a form field without escapes.
    /// </summary>
    internal static Task<(HttpStatusCode Status, string Text)> SubmitAsync(Game game, string name, string password, byte[] file) =>
        game.PostAsync(ReplayScripts.SubmitPath, ("username", name), ("password", password), ("replay", Base64Url.EncodeToString(file)));

    /// <summary>
    /// MaxBy gives the first of several equal scores and null for an empty list, so this relies on
    /// BotLives.Play returning at least one life.
    /// </summary>
    private static Replay Best => Lives.Value.MaxBy(l => l.Score)!;

    [Fact]
    public async Task A_bots_honest_best_ranks_and_a_best_of_9999_posted_without_a_replay_does_not()
    {
        await game.SignInAsync("bot", "secret1");
        await game.SignInAsync("curl", "secret1");
        // Anyone can post this with curl; in a verified ranking it moves nothing.
        Assert.Equal("ok", await game.ReportAsync("curl", "secret1", score: 9999, drops: 5, best: 9999));
        var best = Best;
        // A best of 0 would not beat the 0 an account starts from, and the ranking checks below
        // would prove nothing.
        Assert.True(best.Score > 0);
        string expected = $"[[{best.Score}]]";
        Assert.Equal((HttpStatusCode.OK, expected), await SubmitAsync(game, "bot", "secret1", ReplayFile.Write(best)));
        Assert.Equal($"[[bot,{best.Score},0]]", await game.LeaderboardAsync());
        // A lower life later answers the best kept, without a playback.
        var lower = Lives.Value.First(l => l.Score < best.Score);
        Assert.Equal((HttpStatusCode.OK, expected), await SubmitAsync(game, "bot", "secret1", ReplayFile.Write(lower)));
        // Place and number of players: bot is 1 of 2 and curl 2 of 2, despite the 9999 that curl
        // reported.
        Assert.Equal("[[1,2]]", await game.SayAsync("get_place.php", ("username", "bot")));
        Assert.Equal("[[2,2]]", await game.SayAsync("get_place.php", ("username", "curl")));
        Assert.Equal($"[[bot,{best.Score},0]]", await game.SayAsync("get_weekly_leaderboard.php"));
        Assert.Equal("not_ranked", await game.SayAsync("get_place.php", ("username", "curl"), ("board", "weekly")));
        // The player's own record, as the login tells it, is still the one reported.
        Assert.Equal("[[curl,9999,5]]", await game.LoginAsync("curl", "secret1"));
        // Two lives were submitted but only one such line may exist, which shows that the lower
        // one was answered without a playback.
        Assert.Single(logs.Lines, line => line.Contains("verified: score " + best.Score, StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_life_with_one_tap_moved_by_one_step_plays_otherwise_and_is_refused()
    {
        await game.SignInAsync("ann", "secret1");
        var honest = Best;
        // Finds the index of the first tap, since the list holds events of other kinds too.
        int tap = honest.Events.Select((e, i) => (e, i)).First(x => x.e.Kind == ReplayEventKind.Tap).i;
        var events = honest.Events.ToArray();
        // ToArray and the with expression both copy, so the shared honest life keeps its own
        // frame. The score, cause and frame count claimed below stay those of the honest life, and
        // the events no longer lead to them.
        events[tap] = events[tap] with { Frame = events[tap].Frame + 1 };
        var moved = new Replay
        {
            GameVersion = honest.GameVersion,
            ScreenWidth = honest.ScreenWidth,
            ScreenHeight = honest.ScreenHeight,
            RandomState = honest.RandomState,
            Milestones = honest.Milestones,
            StreakBefore = honest.StreakBefore,
            RecordBefore = honest.RecordBefore,
            StartedFromRoutine = honest.StartedFromRoutine,
            Events = events,
            Score = honest.Score,
            Cause = honest.Cause,
            Frames = honest.Frames,
            DropsGained = honest.DropsGained,
        };
        // Plays the altered life here first: if moving the tap by one step changed nothing, the
        // test fails at this point and not at the server's answer.
        Assert.NotNull(ReplayRunner.Mismatch(moved, ReplayRunner.Play(moved, new PlaybackLog(Microsoft.Extensions.Logging.Abstractions.NullLogger.Instance))));
        Assert.Equal((HttpStatusCode.OK, ReplayScripts.Refused), await SubmitAsync(game, "ann", "secret1", ReplayFile.Write(moved)));
        Assert.Equal("[]", await game.LeaderboardAsync());
        Assert.Contains(logs.Lines, line => line.Contains("refused as refused: played back to", StringComparison.Ordinal));
    }

    /// <summary>
    /// These names are the keys of the switch in the test below; one without an arm there falls to
    /// the empty array.
    /// </summary>
    public static TheoryData<string> Hostile => ["cut short", "bit flipped", "other version", "ten million taps", "easier difficulty", "not base64url", "too large for the field"];

    [Theory]
    [MemberData(nameof(Hostile))]
    public async Task A_hostile_file_is_refused_in_one_word_with_a_log_line_and_the_server_answers_on(string kind)
    {
        await game.SignInAsync("eve", "secret1");
        var honest = Best;
        byte[] file = ReplayFile.Write(honest);
        // Cutting five bytes reaches into the eight-byte check at the end, and the flipped bit
        // leaves the old check in place. The version and milestone cases are written anew from a
        // changed copy, so it is their content that is refused. The oversized case is one byte
        // above MaxReplayBytes.
        byte[] sent = kind switch
        {
            "cut short" => file[..^5],
            "bit flipped" => Flip(file, file.Length / 2),
            "other version" => ReplayFile.Write(Copy(honest, version: "0.0.1")),
            "ten million taps" => TenMillionTaps(file),
            "easier difficulty" => ReplayFile.Write(Copy(honest, milestones: [100, 200, 300, 400, 500, 600, 700])),
            "too large for the field" => new byte[VerificationSettings.MaxReplayBytes + 1],
            _ => [],
        };
        // SubmitAsync would encode whatever it is given, so the text that is not base64url has to
        // be posted directly; the asterisk is outside that alphabet.
        var answer = kind == "not base64url"
            ? await game.PostAsync(ReplayScripts.SubmitPath, ("username", "eve"), ("password", "secret1"), ("replay", "*not base64*"))
            : await SubmitAsync(game, "eve", "secret1", sent);
        Assert.Equal((HttpStatusCode.OK, ReplayScripts.BadReplay), answer);
        Assert.Single(logs.Lines, line => line.Contains("refused as bad_replay", StringComparison.Ordinal));
        Assert.Equal("[]", await game.LeaderboardAsync());
    }

    [Fact]
    public async Task A_ten_megabyte_body_is_refused_before_it_is_read_whole()
    {
        // 10 << 20 is 10,485,760 bytes, sent without any form fields, so the answer can rest on
        // size alone.
        using var content = new ByteArrayContent(new byte[10 << 20]);
        content.Headers.ContentType = new("application/x-www-form-urlencoded");
        using var response = await factory.CreateClient().PostAsync(ReplayScripts.SubmitPath, content);
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, response.StatusCode);
        Assert.Equal("request_too_large", await response.Content.ReadAsStringAsync());
    }

    [Fact]
    public async Task A_wrong_password_is_the_games_own_word_and_nothing_is_played()
    {
        await game.SignInAsync("ann", "secret1");
        // The replay is the honest best in both calls, which leaves the credentials as the only
        // ground for refusal.
        Assert.Equal((HttpStatusCode.OK, "wrong_pass"), await SubmitAsync(game, "ann", "secret2", ReplayFile.Write(Best)));
        Assert.Equal((HttpStatusCode.OK, "user_not_found"), await SubmitAsync(game, "nobody", "secret1", ReplayFile.Write(Best)));
        Assert.Equal("[]", await game.LeaderboardAsync());
    }

    private static byte[] Flip(byte[] file, int at)
    {
        var copy = (byte[])file.Clone();
        // Toggles a single bit, for example 0x41 to 0x51, in a clone that leaves the caller's
        // array alone.
        copy[at] ^= 0x10;
        return copy;
    }

    /// <summary>
    /// A small file whose event count says ten million, its check made to match: a reader that
    /// believed it would allocate for them all (the file itself with ten million taps would not
    /// pass the body's cap).
    /// </summary>
    private static byte[] TenMillionTaps(byte[] honest)
    {
        var file = (byte[])honest.Clone();
        // Walks the layout to the event count: 7 bytes, then as many as the byte at index 6 says,
        // then 20 more. With 5 in that byte, at is 32.
        int at = 4 + 2 + 1 + file[6] + 2 + 2 + 16;
        // The byte at this offset counts four-byte items. With 7 of them, at moves from 32 to 32 +
        // 1 + 28 + 9 = 70. A change to the layout that ReplayFile.Write produces must be followed
        // here, or the count lands in another field.
        at += 1 + (4 * file[at]) + 4 + 4 + 1;
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32LittleEndian(file.AsSpan(at), 10_000_000);
        // The check is the first 8 bytes of the SHA-256 of all that precedes it, so it has to be
        // computed after the count is overwritten.
        System.Security.Cryptography.SHA256.HashData(file.AsSpan(0, file.Length - 8)).AsSpan(0, 8).CopyTo(file.AsSpan(file.Length - 8));
        return file;
    }

    /// <summary>
    /// A null argument keeps the value of r. Events, and Milestones unless replaced, are passed on
    /// by reference, so the copy must not be changed in place.
    /// </summary>
    private static Replay Copy(Replay r, string? version = null, int[]? milestones = null) => new()
    {
        GameVersion = version ?? r.GameVersion,
        ScreenWidth = r.ScreenWidth,
        ScreenHeight = r.ScreenHeight,
        RandomState = r.RandomState,
        Milestones = milestones ?? r.Milestones,
        StreakBefore = r.StreakBefore,
        RecordBefore = r.RecordBefore,
        StartedFromRoutine = r.StartedFromRoutine,
        Events = r.Events,
        Score = r.Score,
        Cause = r.Cause,
        Frames = r.Frames,
        DropsGained = r.DropsGained,
    };
}
