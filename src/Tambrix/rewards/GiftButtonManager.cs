using System.Globalization;
using Tambrix.Engine;

namespace Tambrix.Rewards;

/// <summary>
/// The daily-gift calendar and the home screen's gift button. One gift waits on every gift day,
/// and a bonus gift on top once the player has come back on <see cref="daysBeforeDoubleGift"/>
/// gift days in a row. A gift day begins <see cref="hoursAfterMidnight"/> hours after local
/// midnight, so late-night play still counts for the day before. The calendar is evaluated once
/// per scene load, before the first frame; <see cref="ClaimGift"/> updates it at once. The button
/// shows how many gifts wait and goes away when none does.
/// </summary>
public sealed class GiftButtonManager : Component
{
    public Text notificationTextNumber = null!;
    public int giftNumber;
    public int daysBeforeDoubleGift = 3;
    private int dailyGift;
    private int consecutiveDays;
    public SceneObject daysInARow = null!;
    public int hoursAfterMidnight = 6;

    /// <summary>Stored settings, the local clock and the log.</summary>
    public GameServices services = null!;

    public static readonly string lastAccessName = "lastAccess";
    public static readonly string consecutiveDaysName = "ConsecutiveDays";
    public static readonly string dailyGiftName = "DailyGift";

    /// <summary>
    /// How "lastAccess" is written and read: the gift-day clock's wall time to the tick, without a
    /// zone offset. The clock is local time shifted by whole hours, not an instant, so an offset
    /// would only make a move between zones or a daylight-saving change shift the stored day.
    /// </summary>
    public const string LastAccessFormat = "yyyy'-'MM'-'dd'T'HH':'mm':'ss'.'fffffff";

    /// <summary>Whether a gift is waiting: the gift wheel spins only then.</summary>
    public bool HasGift => giftNumber > 0;

    protected override void Start()
    {
        EvaluateCalendar();
        ShowCount();
    }

    /// <summary>One waiting gift has been used: the daily gift first, then the bonus.</summary>
    public void ClaimGift()
    {
        var settings = services.Settings;
        if (dailyGift != 0)
        {
            dailyGift = 0;
            settings.SetInt(dailyGiftName, 0);
        }
        else if (consecutiveDays >= daysBeforeDoubleGift)
        {
            // The current gift day counts as the first of the next run of days.
            consecutiveDays = 1;
            settings.SetInt(consecutiveDaysName, 1);
        }
        giftNumber--;
        ShowCount();
    }

    private void EvaluateCalendar()
    {
        var settings = services.Settings;
        string stored = settings.GetString(lastAccessName, "");
        // Wall-clock arithmetic: the gift day turns at the same local hour on the days the clocks change.
        var giftNow = services.Clock.Now.AddHours(-hoursAfterMidnight);
        var last = ReadLastAccess(stored);
        // Only ever 0 or more; a negative count from an edited file starts afresh.
        consecutiveDays = Math.Max(0, settings.GetInt(consecutiveDaysName, 0));

        if (last.Date != giftNow.Date)
        {
            settings.SetInt(dailyGiftName, 1);
            // The day before is counted back from today, so a stored date at the end of the calendar cannot overflow.
            if (consecutiveDays == 0) consecutiveDays = 1;
            // A run as long as the count holds stays there: one more day must not wrap it negative.
            else consecutiveDays = last.Date == giftNow.Date.AddDays(-1) ? (consecutiveDays == int.MaxValue ? int.MaxValue : consecutiveDays + 1) : 0;
            settings.SetInt(consecutiveDaysName, consecutiveDays);
            settings.SetString(lastAccessName, giftNow.ToString(LastAccessFormat, CultureInfo.InvariantCulture));
        }

        dailyGift = settings.GetInt(dailyGiftName, 0) != 0 ? 1 : 0;
        giftNumber += dailyGift;
        if (consecutiveDays >= daysBeforeDoubleGift)
        {
            giftNumber++;
            daysInARow.SetActive(true);
        }
    }

    /// <summary>
    /// The stored gift-day clock; the earliest date when there is none. A text that does not read
    /// back (edited by hand, or left by another format) counts as none: a new gift day begins and
    /// the run of days starts again, rather than the calendar guessing at a date.
    /// </summary>
    private DateTime ReadLastAccess(string stored)
    {
        if (stored.Length == 0) return DateTime.MinValue;
        if (DateTime.TryParseExact(stored, LastAccessFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var last)) return last;
        services.Log.Warn("The daily gift's last visit could not be read; the calendar starts afresh.");
        return DateTime.MinValue;
    }

    private void ShowCount()
    {
        notificationTextNumber.Content = giftNumber.ToString(CultureInfo.InvariantCulture);
        if (giftNumber == 0) Owner.SetActive(false);
    }
}
