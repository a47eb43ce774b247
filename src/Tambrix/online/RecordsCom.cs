using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Tambrix.Engine;

namespace Tambrix.Online;

/// <summary>
/// Reports a finished life without an account, under a device identifier made from a hardware
/// network address. Fire and forget: a failure only reaches the log. Nothing in the game calls it
/// today; it is there for builds that report anonymously.
/// </summary>
public sealed class RecordsCom : Component
{
    /// <summary>Writes the server's reply to the log after a successful post.</summary>
    public bool printResponse;

    /// <summary>Address of the anonymous record script on the game server.</summary>
    public string url = "";

    /// <summary>The form client, the network interfaces and the log.</summary>
    public GameServices services = null!;

    public void SendRecord(string death, int score, int drops, int record, int time) => StartRoutine(Upload(death, score, drops, record, time));

    /// <summary>SHA-256 of the text's UTF-8 bytes as 64 lower-case hexadecimal digits.</summary>
    public static string Sha256(string str) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(str)));

    /// <summary>
    /// The digest of the hardware address of the first interface that is "en0" or has an address
    /// (upper-case hexadecimal, no separators); an "en0" without an address ends the search too.
    /// No such interface gives the digest of the empty text.
    /// </summary>
    public string GetCryptedMacAddress()
    {
        string address = "";
        foreach (var nic in services.NetworkInterfaces.List())
        {
            bool en0 = nic.Description == "en0";
            address = Convert.ToHexString(nic.HardwareAddress);
            if (en0 || address.Length > 0) break;
        }
        return Sha256(address);
    }

    private IEnumerator<Wait> Upload(string death, int score, int drops, int record, int time)
    {
        string device = GetCryptedMacAddress();
        var form = new KeyValuePair<string, string>[]
        {
            new("device", device), new("death", death), new("score", Number(score)),
            new("drops", Number(drops)), new("record", Number(record)), new("timePlayed", Number(time)),
        };
        var request = services.FormClient.Post(url, form);
        yield return Wait.For(request);
        if (!request.Succeeded) services.Log.Warn("Anonymous record: " + request.Error);
        else if (printResponse) services.Log.Info("Anonymous record reply: " + ServerProtocol.Quote(request.Text));
    }

    private static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);
}
