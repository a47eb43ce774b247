namespace Tambrix.Platform.Clock;

/// <summary>The local date and time. The game never reads the system clock directly.</summary>
public interface IClock
{
    DateTime Now { get; }
}
