namespace Tambrix.Config;

/// <summary>Where the values a fetch left behind come from.</summary>
public enum RemoteConfigOrigin
{
    /// <summary>The address answered with a good set just now.</summary>
    Fetched,

    /// <summary>The last good set, kept from an earlier fetch (this one failed, or there is no address).</summary>
    Cached,

    /// <summary>No set at all: every read answers its fallback.</summary>
    Empty,
}
