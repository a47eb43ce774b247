using System.Diagnostics;
using Tambrix.GameServer.Tests.Support;
using Tambrix.Replays;

namespace Tambrix.Bench;

/// <summary>
/// How fast a claimed life is played back to check it: bot lives recorded headless, then each
/// played back on one thread, in rounds; steps per second and milliseconds of one core per minute
/// of play (goal: at most 100).
/// </summary>
public static class VerifyBenchmark
{
    public static int Run(string[] args)
    {
        int lives = args.Length > 0 ? int.Parse(args[0], System.Globalization.CultureInfo.InvariantCulture) : 40;
        const int rounds = 5;
        var recorded = BotLives.Play(1, lives);
        long steps = recorded.Sum(l => (long)l.Frames);
        var log = new ConsoleLog();
        // Warm-up: the JIT's optimised tiers before anything is timed.
        foreach (var life in recorded.Take(10)) ReplayRunner.Play(life, log);
        var msPerMinute = new double[rounds];
        var stepsPerSecond = new double[rounds];
        for (int round = 0; round < rounds; round++)
        {
            var cpu = Process.GetCurrentProcess().TotalProcessorTime;
            var watch = Stopwatch.StartNew();
            foreach (var life in recorded)
                if (ReplayRunner.Mismatch(life, ReplayRunner.Play(life, log)) is { } wrong) throw new InvalidOperationException(wrong);
            watch.Stop();
            double minutes = steps / 300.0 / 60.0;
            msPerMinute[round] = watch.Elapsed.TotalMilliseconds / minutes;
            stepsPerSecond[round] = steps / watch.Elapsed.TotalSeconds;
            Console.Error.WriteLine($"round {round + 1}: {stepsPerSecond[round]:F0} steps/s, {msPerMinute[round]:F1} ms per minute of play (process CPU {(Process.GetCurrentProcess().TotalProcessorTime - cpu).TotalMilliseconds / minutes:F1} ms)");
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        foreach (var life in recorded) ReplayRunner.Play(life, log);
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
        Array.Sort(msPerMinute);
        Array.Sort(stepsPerSecond);
        Console.WriteLine($"verify: {lives} bot lives, {steps} steps ({steps / 300.0 / 60.0:F1} minutes of play), {rounds} rounds on one thread");
        Console.WriteLine($"  median {stepsPerSecond[rounds / 2]:F0} steps/s (best {stepsPerSecond[^1]:F0}); median {msPerMinute[rounds / 2]:F1} ms per minute of play (best {msPerMinute[0]:F1}; goal <= 100); {allocated / recorded.Count / 1024.0 / 1024.0:F1} MB allocated per playback");
        return 0;
    }
}
