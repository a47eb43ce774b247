/*
 * Signs up one account, then logs in with it many times, first one request at a time and then
 * paired with a concurrent ranking request, all over one shared transport. Succeeded judges each
 * reply to these and tallies failures by reason in a dictionary that both phases share. The exit
 * code is 0 when no login or pair failed, 1 when one did and 2 for an unknown option.
 */
using System.Diagnostics;
using System.Globalization;
using Tambrix.Platform.Http;

namespace Tambrix.Bench;

/// <summary>
/// Logins through the game's own transport against a server that closes every connection (the
/// independent peer as shipped): <c>peer --url http://127.0.0.1:PORT/ [--logins N] [--pairs N]</c>.
/// Prints how many of the sequential logins and of the concurrent pairs failed, and why.
/// </summary>
public static class PeerStress
{
    public static int Run(string[] args)
    {
        string url = "http://127.0.0.1:8765/";
        int logins = 600, pairs = 600;
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            switch (args[i])
            {
                case "--url": url = args[i + 1]; break;
                case "--logins": logins = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
                case "--pairs": pairs = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
                default: Console.Error.WriteLine($"unknown option {args[i]}"); return 2;
            }
        }
        using var transport = new HttpTransport();
        string script = url.TrimEnd('/') + "/Tambrix/leaderboard/";
        var signUp = Post(transport, script + "sign_in.php", "stress", "secret1").GetAwaiter().GetResult();
        // A taken name is expected when the server still holds the account from an earlier run.
        // Another failure is printed, but the logins go ahead.
        if (!signUp.Succeeded && signUp.Text != "username_taken") Console.Error.WriteLine($"sign-up: {signUp.Error}");

        var reasons = new Dictionary<string, int>(StringComparer.Ordinal);
        var clock = Stopwatch.StartNew();
        int sequentialFailed = 0;
        for (int i = 0; i < logins; i++)
            if (!Succeeded(Post(transport, script + "login.php", "stress", "secret1").GetAwaiter().GetResult(), reasons)) sequentialFailed++;
        double sequentialSeconds = clock.Elapsed.TotalSeconds;

        clock.Restart();
        int pairsFailed = 0;
        for (int i = 0; i < pairs; i++)
        {
            // Both requests are started before either is waited for, and the replies come back in
            // argument order.
            var both = Task.WhenAll(
                Post(transport, script + "login.php", "stress", "secret1"),
                Post(transport, script + "get_leaderboard.php", "stress", "secret1")).GetAwaiter().GetResult();
            // The single | runs both checks even when the first fails, so both reasons are
            // tallied; || would drop the second. A pair that fails twice adds one here and two to
            // the reasons.
            if (!Succeeded(both[0], reasons) | !Succeeded(both[1], reasons)) pairsFailed++;
        }
        double pairSeconds = clock.Elapsed.TotalSeconds;

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"sequential logins failed {sequentialFailed} of {logins} ({sequentialSeconds:0.0} s); concurrent pairs failed {pairsFailed} of {pairs} ({pairSeconds:0.0} s)"));
        foreach (var (reason, count) in reasons) Console.WriteLine($"  {count} × {reason}");
        return sequentialFailed + pairsFailed == 0 ? 0 : 1;
    }

    private static bool Succeeded(HttpReply reply, Dictionary<string, int> reasons)
    {
        // A successful transport is not enough: the body must open with a bracket, so an error
        // text sent as a normal reply fails and becomes its own reason.
        if (reply.Succeeded && reply.Text is { } text && text.StartsWith('[')) return true;
        string reason = reply.Error ?? reply.Text ?? "no reply";
        reasons[reason] = reasons.GetValueOrDefault(reason) + 1;
        return false;
    }

    /// <summary>
    /// Builds a new message for each call, because HttpClient refuses to send the same one twice.
    /// </summary>
    private static Task<HttpReply> Post(HttpTransport transport, string address, string user, string password) =>
        transport.SendAsync(new HttpRequestMessage(HttpMethod.Post, address)
        {
            Content = new FormUrlEncodedContent([new("username", user), new("password", password)]),
        });
}
