using System.Diagnostics;
using Tambrix.Desktop.Bench;

namespace Tambrix.Desktop.Tests;

public sealed class FrameRateWindowTests
{
    /// <summary>
    /// Frames 1–6 of one tick-second each on screens Other, Play, Play, Lost, Play, Advert with
    /// scores 0, 0, 40, 40, 41, 41, each using half a second of CPU: which of them a window
    /// counts, and that they used half a core.
    /// </summary>
    [Theory]
    [InlineData(0, 0, null, 6)]
    [InlineData(1, 0, null, 5)]
    [InlineData(0, 40, null, 4)]
    [InlineData(0, 0, ScreenPhase.Play, 3)]
    [InlineData(0, 40, ScreenPhase.Play, 2)]
    [InlineData(3, 40, ScreenPhase.Play, 1)]
    [InlineData(0, 0, ScreenPhase.Lost, 1)]
    [InlineData(0, 50, ScreenPhase.Advert, 0)]
    public void Counts_only_the_frames_asked_for(long skip, long minScore, ScreenPhase? screen, int counted)
    {
        ScreenPhase[] shown = [ScreenPhase.Other, ScreenPhase.Play, ScreenPhase.Play, ScreenPhase.Lost, ScreenPhase.Play, ScreenPhase.Advert];
        long[] scores = [0, 0, 40, 40, 41, 41];
        var window = new FrameRateWindow(skip, minScore, screen);
        int told = 0;
        for (int i = 0; i < shown.Length; i++)
            if (window.Count(i + 1, Stopwatch.Frequency, scores[i], shown[i], cpuAtEnd: 500_000_000L * (i + 1))) told++;
        Assert.Equal(counted, told);
        Assert.Equal(counted, window.Frames);
        double? expected = skip == 0 && minScore == 0 && screen is null ? null : counted > 0 ? 1.0 : 0.0;
        Assert.Equal(expected, window.Fps);
        Assert.Equal(counted > 0 ? 0.5 : null, window.CpuShare);
    }
}
