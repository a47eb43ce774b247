/*
 * Picks one benchmark by the first argument, runs it in this process and returns its result as the
 * exit code. Modes with options get the arguments after the mode word and parse them themselves;
 * engine, sounds and ranking-reply are passed none. An unknown or absent mode prints the usage to
 * stderr and returns 2.
 */
namespace Tambrix.Bench;

/// <summary>Benchmarks, one per mode: <c>dotnet run -c Release --project bench/Tambrix.Bench -- MODE</c>.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        string mode = args.Length > 0 ? args[0] : "";
        switch (mode)
        {
            case "engine":
                return EngineBenchmark.Run();
            case "sounds":
                return SoundsBenchmark.Run();
            case "settings":
                // With the mode word alone this slice is an empty array, not an error, so the
                // benchmark runs on its defaults.
                return SettingsBenchmark.Run(args[1..]);
            case "bare":
                return BareEndpoint.Run(args[1..]);
            case "serve":
                return BenchServer.Run(args[1..]);
            case "server":
                return ServerBenchmark.Run(args[1..]);
            case "ranking":
                return RankingBenchmark.Run(args[1..]);
            case "ranking-reply":
                return RankingReplyBenchmark.Run();
            case "verify":
                return VerifyBenchmark.Run(args[1..]);
            case "verify-server":
                return VerificationServerBenchmark.Run(args[1..]);
            case "peer":
                return PeerStress.Run(args[1..]);
            default:
                Console.Error.WriteLine("usage: Tambrix.Bench engine | bare --urls URL | sounds | settings [--dir DIR] [--writes N] | serve --iterations N [server options] | server [--db CONNECTION] [--accounts N] | ranking --db POSTGRES [--accounts N] [--queries N] | ranking-reply | verify [LIVES] | verify-server [ROUNDS] [ACCOUNTS] [WORKERS] | peer [--url URL] [--logins N] [--pairs N]");
                return 2;
        }
    }
}
