using System.Diagnostics;
using Tambrix.Desktop.Audio;
using Tambrix.Desktop.Hosting;
using Tambrix.Desktop.Window;

namespace Tambrix.Tests.Desktop;

/// <summary>The pure parts of the window run: frame deadlines, the sound ring between the threads, the display check.</summary>
public sealed class PacingAndSoundTests
{
    private static readonly long Period = Stopwatch.Frequency / 300;

    [Fact]
    public void Deadlines_keep_a_steady_period_make_up_small_delays_and_restart_after_a_stall()
    {
        var pacer = new FramePacer();
        long start = 1_000_000;
        Assert.Equal(start, pacer.NextDeadline(start, 300));
        // Frames that end early wait for the next period boundary.
        Assert.Equal(start + Period, pacer.NextDeadline(start + Period / 3, 300));
        Assert.Equal(start + 2 * Period, pacer.NextDeadline(start + Period + 10, 300));
        // A frame that ends a little after its deadline does not wait, and the schedule holds.
        Assert.Equal(start + 3 * Period, pacer.NextDeadline(start + 3 * Period + Period / 2, 300));
        Assert.Equal(start + 4 * Period, pacer.NextDeadline(start + 3 * Period + Period * 3 / 4, 300));
        // After a stall of several periods there is no burst of frames to catch up: a new schedule starts.
        long stalled = start + 20 * Period;
        Assert.Equal(stalled, pacer.NextDeadline(stalled, 300));
        Assert.Equal(stalled + Period, pacer.NextDeadline(stalled + 1, 300));
        // No target: never wait.
        Assert.Equal(stalled + 5, pacer.NextDeadline(stalled + 5, 0));
    }

    [Fact]
    public void The_sound_ring_keeps_order_across_its_end_and_pads_an_underrun_with_silence()
    {
        var ring = new SampleRing(8);
        Assert.Equal(8, ring.Capacity);
        Assert.Equal(6, ring.Write([1, 2, 3, 4, 5, 6]));
        var out4 = new float[4];
        Assert.Equal(4, ring.Read(out4));
        Assert.Equal([1f, 2, 3, 4], out4);
        // Six more wrap round the end; only what fits is taken.
        Assert.Equal(6, ring.Write([7, 8, 9, 10, 11, 12, 13, 14]));
        Assert.Equal(8, ring.Buffered);
        var out10 = new float[10];
        out10.AsSpan().Fill(99f);
        Assert.Equal(8, ring.Read(out10));
        Assert.Equal([5f, 6, 7, 8, 9, 10, 11, 12, 0, 0], out10);
        Assert.Equal(1, ring.Underruns);
        Assert.Equal(0, ring.Buffered);
    }

    [Theory]
    [InlineData(true, null, null, false)]
    [InlineData(true, "", "", false)]
    [InlineData(true, ":0", null, true)]
    [InlineData(true, null, "wayland-0", true)]
    [InlineData(false, null, null, true)]
    public void A_window_is_tried_only_where_linux_names_a_display(bool isLinux, string? display, string? wayland, bool expected)
    {
        var env = new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland };
        Assert.Equal(expected, DisplayCheck.HasDisplay(isLinux, name => env.GetValueOrDefault(name)));
    }
}
