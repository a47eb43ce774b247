using System.Diagnostics;
using Tambrix.SceneData;

namespace Tambrix.Bench;

/// <summary>
/// What making the clips costs a program start: the music and every effect rendered cold, once,
/// as the first scene load renders them.
/// </summary>
public static class SoundsBenchmark
{
    public static int Run()
    {
        var clock = Stopwatch.StartNew();
        Music.Home();
        double music = clock.Elapsed.TotalMilliseconds;
        clock.Restart();
        Sounds.Landing();
        Sounds.Tick();
        Sounds.Release();
        Sounds.ButtonClick();
        Sounds.WheelTick();
        Sounds.Prize();
        Sounds.AdvertReward();
        Sounds.OfferTick();
        Sounds.OfferTock();
        Sounds.Record();
        Sounds.BigRecord();
        Sounds.SaveMe();
        Sounds.Loss();
        double effects = clock.Elapsed.TotalMilliseconds;
        Console.WriteLine($"music {music:F1} ms, effects {effects:F1} ms, {Music.Home().Length + Music.Run().Length:F1} s of music");
        return 0;
    }
}
