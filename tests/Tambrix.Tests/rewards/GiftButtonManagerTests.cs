/*
 * Starts games on a prepared settings store at a fixed clock time and checks the offered count,
 * the days-in-a-row mark and the stored lastAccess, ConsecutiveDays and DailyGift. The first Step
 * works out the calendar, so the clock and any changed field of the manager must be set before it;
 * ClaimGift then uses up what was offered. A later visit is a new GameHost on the same store. The
 * stored time is local time less six hours by default, so the date in it is the gift day, which
 * turns at 06:00.
 */
using Tambrix.Rewards;
using Tambrix.Tests.Fixtures;
using static Tambrix.Tests.Ui.ScreenDriver;

namespace Tambrix.Tests.Rewards;

/// <summary>
/// The daily-gift calendar as a player meets it: the game started with some stored calendar at
/// some local time, and what the gift button then offers and what is stored.
/// </summary>
public sealed class GiftButtonManagerTests
{
    private const string Format = GiftButtonManager.LastAccessFormat;

    /// <summary>Starts the game at <paramref name="now"/> on the stored <paramref name="settings"/> and runs its first frame.</summary>
    private static GameHost StartAt(DateTime now, MemorySettingsStore? settings = null)
    {
        var game = new GameHost(settings: settings ?? new MemorySettingsStore(), frameTime: 1f / 60f);
        // Must come before the first frame, which compares this time with the stored visit.
        game.Clock.Now = now;
        game.Step();
        return game;
    }

    private static DateTime Local(int month, int day, int hour, int minute = 0) => new(2026, month, day, hour, minute, 0, DateTimeKind.Local);

    /// <summary>
    /// A null argument leaves its key out altogether, as on a first start, which differs from
    /// storing 0.
    /// </summary>
    private static MemorySettingsStore Stored(string? lastAccess, int? consecutiveDays = null, int? dailyGift = null)
    {
        var settings = new MemorySettingsStore();
        if (lastAccess is not null) settings.SetString("lastAccess", lastAccess);
        if (consecutiveDays is { } days) settings.SetInt("ConsecutiveDays", days);
        if (dailyGift is { } gift) settings.SetInt("DailyGift", gift);
        return settings;
    }

    private static GiftButtonManager Manager(GameHost game) => Element(game, "giftButton").GetComponent<GiftButtonManager>()!;

    /// <summary>The count on the button, or null when the button is gone.</summary>
    private static string? Offered(GameHost game) => Shown(game, "giftButton") ? TextOf(game, "giftButton/notification/count") : null;

    /// <summary>
    /// At 05:30 on the 10th the shifted time is 23:30 on the 9th, the date already stored, so
    /// nothing changes. At 06:00 it is midnight on the 10th, the next date: the count goes from 2
    /// to 3, and from 3 on a bonus joins the daily gift, giving "2" and the mark. A gap, a later
    /// stored date or unreadable text sets a positive count to 0, while a count of 0 or less
    /// becomes 1. The year 9999 row has no following day to compare with.
    /// </summary>
    public static TheoryData<string, string?, int?, int?, DateTime, int, int, string?, bool, string?> Calendars() => new()
    {
        // case, stored lastAccess, ConsecutiveDays, DailyGift, local time → ConsecutiveDays, DailyGift, count shown, mark, lastAccess
        { "first start ever", null, null, null, Local(3, 10, 12), 1, 1, "1", false, "2026-03-10T06:00:00.0000000" },
        { "05:30 is still yesterday's gift day", "2026-03-09T08:00:00.0000000", 2, 0, Local(3, 10, 5, 30), 2, 0, null, false, "2026-03-09T08:00:00.0000000" },
        { "unclaimed gift stays", "2026-03-09T08:00:00.0000000", 1, 1, Local(3, 10, 5, 30), 1, 1, "1", false, "2026-03-09T08:00:00.0000000" },
        { "06:00 on the third day: bonus", "2026-03-09T08:00:00.0000000", 2, 0, Local(3, 10, 6), 3, 1, "2", true, "2026-03-10T00:00:00.0000000" },
        { "the longest run there is does not wrap", "2026-03-09T08:00:00.0000000", int.MaxValue, 0, Local(3, 10, 9), int.MaxValue, 1, "2", true, "2026-03-10T03:00:00.0000000" },
        { "bonus unused stays offered", "2026-03-09T08:00:00.0000000", 5, 0, Local(3, 10, 9), 6, 1, "2", true, "2026-03-10T03:00:00.0000000" },
        { "a missed day ends the run", "2026-03-08T08:00:00.0000000", 4, 0, Local(3, 10, 12), 0, 1, "1", false, "2026-03-10T06:00:00.0000000" },
        { "a count of 0 starts at 1", "2026-03-08T08:00:00.0000000", 0, 0, Local(3, 10, 12), 1, 1, "1", false, "2026-03-10T06:00:00.0000000" },
        { "clock set back", "2026-03-12T08:00:00.0000000", 2, 0, Local(3, 10, 12), 0, 1, "1", false, "2026-03-10T06:00:00.0000000" },
        { "the last day the calendar holds", "9999-12-31T23:59:59.9999999", 2, 0, Local(3, 10, 12), 0, 1, "1", false, "2026-03-10T06:00:00.0000000" },
        // Texts that do not read back count as none: a new gift day, the run of days over.
        { "another date format", "10/03/2026 08:00:00", 2, 0, Local(3, 10, 12), 0, 1, "1", false, "2026-03-10T06:00:00.0000000" },
        { "with a zone offset", "2026-03-10T08:00:00.0000000+01:00", 2, 0, Local(3, 10, 12), 0, 1, "1", false, "2026-03-10T06:00:00.0000000" },
        { "garbage", "yesterday", 0, 0, Local(3, 10, 12), 1, 1, "1", false, "2026-03-10T06:00:00.0000000" },
        { "an edited gift flag is one gift", "2026-03-09T08:00:00.0000000", 1, 5, Local(3, 10, 5), 1, 5, "1", false, "2026-03-09T08:00:00.0000000" },
        { "a negative count from an edited file", "2026-03-09T08:00:00.0000000", -4, 0, Local(3, 10, 12), 1, 1, "1", false, "2026-03-10T06:00:00.0000000" },
    };

    [Theory]
    [MemberData(nameof(Calendars))]
    public void The_calendar_offers_the_gifts_of_the_gift_day(string @case, string? lastAccess, int? days, int? gift, DateTime now,
        int expectedDays, int expectedGift, string? expectedCount, bool mark, string? expectedLastAccess)
    {
        var game = StartAt(now, Stored(lastAccess, days, gift));
        // Assert.True is used so that a failure names the calendar row. A missing key reads as 0
        // here.
        Assert.True(expectedDays == game.Settings.GetInt("ConsecutiveDays", 0), @case);
        Assert.True(expectedGift == game.Settings.GetInt("DailyGift", 0), @case);
        Assert.True(expectedCount == Offered(game), @case);
        Assert.True(mark == Element(game, "daysInARow").ActiveSelf, @case);
        Assert.True(expectedLastAccess == game.Settings.GetString("lastAccess", ""), @case);
    }

    [Fact]
    public void An_unreadable_last_visit_is_logged_and_rewritten_readably()
    {
        var game = StartAt(Local(3, 10, 12), Stored("10/03/2026 08:00:00", 2, 0));
        Assert.Contains(game.Log.Warnings, l => l.Contains("last visit could not be read"));
        // Without this claim the gift would still be on offer at the second start, and its absence
        // could not show that the rewritten visit was understood.
        Manager(game).ClaimGift();
        var again = StartAt(Local(3, 10, 20), game.Settings);
        Assert.Null(Offered(again));
        Assert.DoesNotContain(again.Log.Warnings, l => l.Contains("last visit"));
    }

    [Fact]
    public void The_last_visit_reads_back_to_the_tick()
    {
        // 6789 ticks of 100 nanoseconds extend .345 to .3456789, filling all seven decimals of the
        // stored form; six hours off 18:45 gives 12:45.
        var game = StartAt(new DateTime(2026, 3, 10, 18, 45, 12, 345, DateTimeKind.Local).AddTicks(6789));
        Assert.Equal("2026-03-10T12:45:12.3456789", game.Settings.GetString("lastAccess", ""));
        // Read back as the same gift day: nothing is rewritten and the run of days stays.
        StartAt(Local(3, 11, 5, 59), game.Settings);
        Assert.Equal("2026-03-10T12:45:12.3456789", game.Settings.GetString("lastAccess", ""));
        Assert.Equal(1, game.Settings.GetInt("ConsecutiveDays", 0));
    }

    [Fact]
    public void The_daily_gift_is_used_before_the_bonus_and_the_bonus_restarts_the_count()
    {
        // The stored 2 becomes 3 on this new gift day, so the daily gift and the bonus are both
        // due.
        var game = StartAt(Local(3, 10, 6), Stored("2026-03-09T08:00:00.0000000", 2, 0));
        var manager = Manager(game);
        Assert.Equal("2", Offered(game));

        manager.ClaimGift();
        // The default of -1 tells a stored 0 from a missing key.
        Assert.Equal(0, game.Settings.GetInt("DailyGift", -1));
        Assert.Equal(3, game.Settings.GetInt("ConsecutiveDays", -1));
        Assert.Equal("1", Offered(game));
        Assert.True(Shown(game, "daysInARow"));

        // With DailyGift already at 0 this claim takes the bonus, which sets the run of days back
        // to 1 and leaves nothing to offer.
        manager.ClaimGift();
        Assert.Equal(1, game.Settings.GetInt("ConsecutiveDays", -1));
        Assert.Null(Offered(game));
    }

    [Fact]
    public void Claiming_with_neither_gift_due_only_lowers_the_count()
    {
        var settings = Stored("2026-03-09T08:00:00.0000000", 1, 0);
        var game = new GameHost(settings: settings, frameTime: 1f / 60f);
        // 05:00 less six hours is still the 9th, so the calendar adds no gift of its own.
        game.Clock.Now = Local(3, 10, 5);
        var manager = Manager(game);
        // Set before the first frame so that the button shows it. The claim below lowers 2 to 1
        // and leaves the three stored values as they were.
        manager.giftNumber = 2; // a scene that hands out extra gifts
        game.Step();
        Assert.Equal("2", Offered(game));
        manager.ClaimGift();
        Assert.Equal("1", Offered(game));
        Assert.Equal(0, settings.GetInt("DailyGift", -1));
        Assert.Equal(1, settings.GetInt("ConsecutiveDays", -1));
        Assert.Equal("2026-03-09T08:00:00.0000000", settings.GetString("lastAccess", ""));
    }

    [Fact]
    public void Visiting_every_day_and_using_every_gift_offers_the_bonus_every_other_day_from_the_third()
    {
        var settings = new MemorySettingsStore();
        var bonusDays = new List<int>();
        for (int day = 1; day <= 8; day++)
        {
            var game = StartAt(Local(3, 1 + day, 23), settings);
            // Read once before claiming, since each claim lowers the number on the button.
            int offered = int.Parse(Offered(game)!);
            if (offered == 2) bonusDays.Add(day);
            for (int i = 0; i < offered; i++) Manager(game).ClaimGift();
            // Past midnight is still the same gift day: nothing comes back.
            Assert.Null(Offered(StartAt(Local(3, 2 + day, 1), settings)));
        }
        // The count runs 1, 2, 3 and the bonus puts it back to 1; the next days make it 2 and then
        // 3 again, so from day 3 a bonus falls on every second day.
        Assert.Equal([3, 5, 7], bonusDays);
    }

    /// <summary>A zone on central European rules, made here so the test never depends on this machine's zone data.</summary>
    private static readonly TimeZoneInfo Central = TimeZoneInfo.CreateCustomTimeZone("Test/Central", TimeSpan.FromHours(1), "Test/Central", "Test/Central", "Test/Central Summer",
    [
        TimeZoneInfo.AdjustmentRule.CreateAdjustmentRule(DateTime.MinValue.Date, DateTime.MaxValue.Date, TimeSpan.FromHours(1),
            TimeZoneInfo.TransitionTime.CreateFloatingDateRule(new DateTime(1, 1, 1, 2, 0, 0), 3, 5, DayOfWeek.Sunday),
            TimeZoneInfo.TransitionTime.CreateFloatingDateRule(new DateTime(1, 1, 1, 3, 0, 0), 10, 5, DayOfWeek.Sunday)),
    ]);

    /// <summary>
    /// In spring 01:00 UTC already reads 03:00, so six o'clock comes at 04:00 UTC. In autumn the
    /// local clock goes back from 02:30 to 02:10 between two visits, and six o'clock comes at 05:00
    /// UTC. The last number is a zero-based index into the later visits, so 3 is the one at 06:00.
    /// </summary>
    public static TheoryData<string, DateTime, DateTime[], string[], int> ClockChanges() => new()
    {
        // case, first visit (UTC), later visits (UTC), what the device's clock shows at them, the visit at which the next gift day begins
        { "spring forward", new DateTime(2026, 3, 28, 19, 0, 0), [new(2026, 3, 29, 0, 59, 0), new(2026, 3, 29, 1, 0, 0), new(2026, 3, 29, 3, 59, 0), new(2026, 3, 29, 4, 0, 0)],
            ["01:59", "03:00", "05:59", "06:00"], 3 },
        { "fall back", new DateTime(2026, 10, 24, 18, 0, 0), [new(2026, 10, 25, 0, 30, 0), new(2026, 10, 25, 1, 10, 0), new(2026, 10, 25, 4, 59, 0), new(2026, 10, 25, 5, 0, 0)],
            ["02:30", "02:10", "05:59", "06:00"], 3 },
    };

    [Theory]
    [MemberData(nameof(ClockChanges))]
    public void The_gift_day_turns_at_six_local_time_on_the_days_the_clocks_change(string @case, DateTime first, DateTime[] later, string[] shown, int newDayAt)
    {
        var settings = new MemorySettingsStore();
        var game = new GameHost(settings: settings, frameTime: 1f / 60f);
        game.Clock.SetInZone(first, Central);
        game.Step();
        // Claims the first day's gift, so that any count seen on a later visit comes from a new
        // gift day.
        Manager(game).ClaimGift();
        for (int i = 0; i < later.Length; i++)
        {
            var visit = new GameHost(settings: settings, frameTime: 1f / 60f);
            visit.Clock.SetInZone(later[i], Central);
            // Checks the zone and the clock themselves first, so a wrong conversion is not
            // mistaken for a calendar error. The invariant culture keeps the colon fixed.
            Assert.Equal(shown[i], visit.Clock.Now.ToString("HH:mm", System.Globalization.CultureInfo.InvariantCulture));
            visit.Step();
            Assert.True((i == newDayAt ? "1" : null) == Offered(visit), $"{@case}: visit at {shown[i]} local");
            // The visit at six counts as the very next day, taking the run from 1 to 2 despite the
            // 23- or 25-hour day.
            if (i == newDayAt) Assert.Equal(2, settings.GetInt("ConsecutiveDays", 0));
        }
    }

    [Fact]
    public void The_gift_day_can_begin_at_another_hour()
    {
        var game = new GameHost(settings: Stored("2026-03-09T08:00:00.0000000", 1, 0), frameTime: 1f / 60f);
        game.Clock.Now = Local(3, 10, 4);
        // 04:00 less three hours is 01:00 on the 10th, a new gift day; with the usual six it would
        // be 22:00 on the 9th and no gift would be due.
        Manager(game).hoursAfterMidnight = 3;
        game.Step();
        Assert.Equal("1", Offered(game));
        Assert.Equal("2026-03-10T01:00:00.0000000", game.Settings.GetString("lastAccess", ""));
    }
}
