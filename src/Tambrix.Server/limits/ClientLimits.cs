/*
 * Keeps three independent budgets, so using up one leaves the others untouched. Each check derives
 * a key from the connection's remote address and asks the matching limiter for permits, without
 * waiting. A refusal leaves the suggested delay in the request's items for later handling.
 */
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.Http;

namespace Tambrix.GameServer.Limits;

/// <summary>Fixed-window budgets per client address; an exhausted budget answers 429 at the caller.</summary>
public sealed class ClientLimits : IDisposable
{
    private readonly PartitionedRateLimiter<string> signIns;
    private readonly PartitionedRateLimiter<string> passwordChecks;
    private readonly PartitionedRateLimiter<string> writes;

    public ClientLimits(RateLimitSettings settings)
    {
        signIns = PerAddress(settings.SignIns, settings.Window);
        passwordChecks = PerAddress(settings.PasswordChecks, settings.Window);
        writes = PerAddress(settings.Writes, settings.Window);
    }

    public bool TrySignIn(HttpContext context) => TryTake(signIns, context);

    public bool TryCheckPassword(HttpContext context) => TryTake(passwordChecks, context);

    /// <summary>Whether the address may still check a password, without using a check up.</summary>
    public bool HasPasswordChecksLeft(HttpContext context) => TryTake(passwordChecks, context, 0);

    public bool TryWrite(HttpContext context) => TryTake(writes, context);

    public void Dispose()
    {
        signIns.Dispose();
        passwordChecks.Dispose();
        writes.Dispose();
    }

    /// <summary>
    /// Asking for zero permits succeeds only while some remain and takes none, which is how the
    /// password budget is probed.
    /// </summary>
    private static bool TryTake(PartitionedRateLimiter<string> limiter, HttpContext context, int permits = 1)
    {
        using var lease = limiter.AttemptAcquire(AddressOf(context), permits);
        if (!lease.IsAcquired && lease.TryGetMetadata(MetadataName.RetryAfter, out var retryAfter))
            context.Items[Hosting.ServerApp.RetryAfterItem] = retryAfter;
        return lease.IsAcquired;
    }

    private static string AddressOf(HttpContext context)
    {
        var address = context.Connection.RemoteIpAddress;
        if (address is null) return "";
        // An IPv4 client seen through an IPv6 socket gets its plain IPv4 form, so both forms share
        // one budget.
        return (address.IsIPv4MappedToIPv6 ? address.MapToIPv4() : address).ToString();
    }

    /// <summary>
    /// Each new key gets its own window counter. The limiter rejects a limit below one, so a
    /// setting of 0 or less becomes 1.
    /// </summary>
    private static PartitionedRateLimiter<string> PerAddress(int permits, TimeSpan window) =>
        PartitionedRateLimiter.Create<string, string>(address => RateLimitPartition.GetFixedWindowLimiter(address, _ => new FixedWindowRateLimiterOptions
        {
            PermitLimit = Math.Max(1, permits),
            Window = window,
            QueueLimit = 0,
            AutoReplenishment = true,
        }));
}
