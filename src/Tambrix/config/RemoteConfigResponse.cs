namespace Tambrix.Config;

/// <summary>How a fetch ended; <paramref name="Error"/> says why it failed (null when it did not, or when there was nothing to fetch).</summary>
public sealed record RemoteConfigResponse(RemoteConfigOrigin Origin, string? Error);
