using Tambrix.Replays;

namespace Tambrix.GameServer.Replays;

/// <summary>How much of the machine replay verification may take.</summary>
public sealed class VerificationSettings
{
    /// <summary>
    /// The file a submission may carry, in bytes. A life holds a few bytes per tap, so a 30-minute
    /// life with a tap every half second is about 12 KB; this leaves room for lives far longer in
    /// taps than any hand makes, and keeps the form under the server's body backstop.
    /// </summary>
    public const int MaxReplayBytes = 32 * 1024;

    /// <summary>Playbacks at once; 0 offers no verification at all (the script answers 404).</summary>
    public int Workers { get; init; } = Math.Max(1, Environment.ProcessorCount / 4);

    /// <summary>Playbacks waiting for a worker (by default four per worker).</summary>
    public int Queue { get; init; } = 4 * Math.Max(1, Environment.ProcessorCount / 4);

    /// <summary>The longest life played back, in minutes of play; never more than a replay file may hold.</summary>
    public int MaxMinutes { get; init; } = 30;

    public int MaxSteps => (int)Math.Min((long)MaxMinutes * 60 * 300, ReplayFile.MaxFrames);
}
