using System.Diagnostics;
using Tambrix.Desktop.Audio;
using Tambrix.Desktop.Hosting;
using Tambrix.Desktop.Window;

namespace Tambrix.Desktop.Tests;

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
    [InlineData(160, 160, 1f / 300)]   // 300 fps, the device playing what each frame lasted
    [InlineData(800, 800, 1f / 60)]    // 60 fps
    [InlineData(2000, 2000, 0f)]       // 24 fps with the window unfocused: the game's frame time is zero
    [InlineData(4800, 4800, 0.01f)]    // a frame time fixed far below the real one (--fixed-dt)
    [InlineData(160, 1024, 1f / 300)]  // a device that takes whole 1024-frame periods
    public void The_feed_keeps_ahead_of_what_the_device_plays_whatever_frame_time_the_game_reports(int devicePerFrame, int period, float frameSeconds)
    {
        var feed = new SampleFeed(48000);
        var ring = feed.Ring;
        var mix = new float[2 * 48000];
        var played = new float[2 * period];
        float next = 1f, expected = 1f;
        int owed = 0, silent = 0;
        long settled = 0;
        for (int frame = 0; frame < 400; frame++)
        {
            int wanted = feed.FramesWanted(frameSeconds);
            for (int i = 0; i < wanted; i++, next++) mix[2 * i] = mix[2 * i + 1] = next;
            Assert.Equal(2 * wanted, ring.Write(mix.AsSpan(0, 2 * wanted)));
            // Until the next frame the device plays whole periods.
            for (owed += devicePerFrame; owed >= period; owed -= period)
            {
                ring.Read(played);
                for (int i = 0; i < played.Length; i += 2)
                {
                    if (played[i] == 0f)
                    {
                        silent++;
                        continue;
                    }
                    Assert.Equal(expected, played[i]);
                    Assert.Equal(expected++, played[i + 1]);
                }
            }
            // The first frame knows only the game's frame time; from then on nothing runs dry.
            if (frame == 0) settled = ring.Underruns;
        }
        Assert.Equal(settled, ring.Underruns);
        Assert.InRange(silent, 0, period);
    }

    [Fact]
    public void After_a_stall_the_device_plays_clean_silence_then_the_sound_goes_on_where_it_left_off()
    {
        var feed = new SampleFeed(48000);
        var ring = feed.Ring;
        int wanted = feed.FramesWanted(1f / 300);
        var mix = new float[2 * 48000];
        for (int i = 0; i < 2 * 48000; i++) mix[i] = 1f + i / 2;
        ring.Write(mix.AsSpan(0, 2 * wanted));
        // The main thread stalls for 200 ms while the device keeps asking.
        var played = new float[2 * 9600];
        played.AsSpan().Fill(-5f);
        Assert.Equal(2 * wanted, ring.Read(played));
        Assert.Equal(mix.AsSpan(0, 2 * wanted).ToArray(), played[..(2 * wanted)]);
        Assert.All(played[(2 * wanted)..], s => Assert.Equal(0f, s));
        // The frame after the stall mixes the longest lead, continuing the sound.
        int after = feed.FramesWanted(0.1f);
        Assert.Equal((int)(48000 * SampleFeed.MaxAhead), after);
        ring.Write(mix.AsSpan(2 * wanted, 2 * after));
        var resumed = new float[2];
        ring.Read(resumed);
        Assert.Equal([wanted + 1f, wanted + 1f], resumed);
    }

    [Theory]
    [InlineData(true, null, null, false)]
    [InlineData(true, "", "", false)]
    [InlineData(true, ":0", null, true)]
    [InlineData(true, ":99", null, false)]
    [InlineData(true, null, "wayland-0", false)]
    [InlineData(true, ":1", "wayland-0", true)]
    [InlineData(false, null, null, true)]
    public void A_window_is_tried_only_where_linux_has_an_x11_display_that_opens(bool isLinux, string? display, string? wayland, bool expected)
    {
        // ":0" and ":1" answer here, ":99" has no server behind it.
        var env = new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland };
        Assert.Equal(expected, DisplayCheck.HasDisplay(isLinux, name => env.GetValueOrDefault(name), d => d is ":0" or ":1"));
    }
}
