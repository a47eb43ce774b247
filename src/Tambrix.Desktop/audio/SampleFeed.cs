namespace Tambrix.Desktop.Audio;

/// <summary>
/// How far ahead of the device the main thread mixes. The lead is two and a half times the
/// longer of the game's frame time and the time the device actually played since the last
/// refill, between 40 and 250 ms. The frame time alone is not enough: it is zero while the
/// window is unfocused, fixed by <c>--fixed-dt</c> and capped after a stall, while the device
/// keeps playing in real time.
/// </summary>
public sealed class SampleFeed(int sampleRate)
{
    public const float MinAhead = 0.04f;
    public const float MaxAhead = 0.25f;
    private const float FramesOfLead = 2.5f;

    private long demandSeen;

    /// <summary>The ring the device reads; room for twice the longest lead.</summary>
    public SampleRing Ring { get; } = new((int)(sampleRate * MaxAhead * 2 * 2));

    /// <summary>The most <see cref="FramesWanted"/> asks for: the longest lead, with nothing buffered.</summary>
    public int MaxFramesWanted { get; } = (int)(MaxAhead * sampleRate);

    /// <summary>Stereo frames to mix now to keep the lead, given the game frame that just ran.</summary>
    public int FramesWanted(float frameSeconds)
    {
        long demanded = Ring.Demanded;
        float played = (demanded - demandSeen) / 2f / sampleRate;
        demandSeen = demanded;
        float ahead = Math.Clamp(Math.Max(frameSeconds, played) * FramesOfLead, MinAhead, MaxAhead);
        int target = (int)(ahead * sampleRate);
        int buffered = Ring.Buffered / 2;
        int room = (Ring.Capacity - Ring.Buffered) / 2;
        return Math.Clamp(target - buffered, 0, room);
    }
}
