namespace Tambrix.GameServer.Limits;

/// <summary>
/// Requests allowed per client address and window. Password checks count every login and every
/// exchange whose credentials are not already verified, so guessing through a run report costs
/// the same as through the login.
/// </summary>
public sealed record RateLimitSettings
{
    public TimeSpan Window { get; init; } = TimeSpan.FromMinutes(1);

    public int SignIns { get; init; } = 10;

    public int PasswordChecks { get; init; } = 30;

    /// <summary>Run reports, settings uploads and anonymous records.</summary>
    public int Writes { get; init; } = 600;
}
