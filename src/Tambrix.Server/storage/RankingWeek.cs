namespace Tambrix.GameServer.Storage;

/// <summary>
/// Weeks run from Monday 00:00 UTC. Week 0 starts on Monday 29 December 1969 (the epoch was a
/// Thursday), so a week is (days since the epoch + 3) / 7; the database's triggers use the same sum.
/// </summary>
public static class RankingWeek
{
    private const long MicrosecondsPerDay = 86_400_000_000;

    public static int Of(long unixMicroseconds) => (int)((unixMicroseconds / MicrosecondsPerDay + 3) / 7);

    public static int Of(DateTimeOffset time) => Of((time - DateTimeOffset.UnixEpoch).Ticks / 10);
}
