namespace Tambrix.Online;

/// <summary>
/// Where the game server's scripts live under the base address the program was given: the
/// account scripts in "Tambrix/leaderboard/", the anonymous record beside that folder. No base
/// address gives empty addresses, which every exchange turns into a failed one.
/// </summary>
public static class ServerAddress
{
    public static string Domain(string? baseUrl) => baseUrl is null ? "" : WithSlash(baseUrl) + "Tambrix/leaderboard/";

    public static string AnonymousRecord(string? baseUrl) => baseUrl is null ? "" : WithSlash(baseUrl) + "Tambrix/AddRecord.php";

    /// <summary>Our own server's replay verification, beside the protocol's scripts; other servers answer 404.</summary>
    public static string ReplaySubmit(string? baseUrl) => baseUrl is null ? "" : WithSlash(baseUrl) + "Tambrix/replays/submit.php";

    private static string WithSlash(string url) => url.EndsWith('/') ? url : url + "/";
}
