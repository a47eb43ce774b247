/*
 * Reads the computer's local time afresh on each call, caching nothing.
 */
namespace Tambrix.Platform.Clock;

public sealed class SystemClock : IClock
{
    public DateTime Now => DateTime.Now;
}
