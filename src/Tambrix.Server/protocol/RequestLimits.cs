namespace Tambrix.GameServer.Protocol;

/// <summary>How big a request may be. The largest real form, a settings upload, is well under 300 bytes.</summary>
public static class RequestLimits
{
    public const int MaxBodyBytes = 4096;
    public const int MaxFields = 16;
    public const int MaxFieldNameLength = 32;

    /// <summary>Longest cause of death kept: an object's name followed by "_death".</summary>
    public const int MaxDeathLength = 64;

    /// <summary>Longest settings value kept: a level in decibels needs about a dozen characters.</summary>
    public const int MaxSettingLength = 24;

    /// <summary>Scores and times past these are not from a real game.</summary>
    public const int MaxScore = 1_000_000;
    public const int MaxTimePlayed = 10_000_000;
    public const int MaxDrops = 1_000_000_000;
}
