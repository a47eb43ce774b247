using System.Diagnostics;
using System.Globalization;
using System.Text;
using Tambrix.Online;

namespace Tambrix.Bench;

/// <summary>
/// What a long ranking reply costs the frame that reads it: <c>ranking-reply</c> times reading a reply
/// of just under the transport's 1 MB cap (about 65 000 records) into the rows shown.
/// </summary>
public static class RankingReplyBenchmark
{
    public static int Run()
    {
        var text = new StringBuilder("[");
        for (int i = 1; text.Length < (1 << 20) - 32; i++) text.Append("[player").Append(i).Append(',').Append(100000 - i).Append(',').Append(i).Append(']');
        text.Append(']');
        string reply = text.ToString();
        int records = reply.Count(c => c == '[') - 1;
        double best = double.MaxValue;
        int rows = 0;
        for (int run = 0; run < 30; run++)
        {
            long start = Stopwatch.GetTimestamp();
            rows = ServerProtocol.FetchRanking(reply, Leaderboard.MaxRows)!.Length;
            best = Math.Min(best, Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"ranking-reply: {reply.Length} bytes, {records} records, {rows} rows built, read in {best:0.00} ms (best of 30)"));
        return 0;
    }
}
