/*
 * Checks a video player's clock and states: playing, paused, finished, looping, stopped and
 * seeking. Most tests get a player in a headless scene from Make and step frames of fixed length,
 * so the expected time is the start plus steps × Dt. The last one needs no scene and draws a frame
 * straight into a counting painter.
 */
using System.Numerics;

namespace Tambrix.Engine.Tests;

public sealed class VideoPlayerTests
{
    /// <summary>
    /// Seconds per frame. The 0.05 clips are no multiple of it, so their end falls between two
    /// frames.
    /// </summary>
    private const float Dt = 0.02f;

    private static (HeadlessHost host, VideoPlayer player) Make(double length, bool loop = false)
    {
        // Filled in by the scene builder, which has to run while the host is being constructed for
        // the return below to hand out a player.
        VideoPlayer player = null!;
        var host = new HeadlessHost(s => player = s.CreateObject("screen").AddComponent(new VideoPlayer
        {
            Clip = new VideoClip("film", length, static (_, _) => { }),
            Loop = loop,
        }), fixedDeltaTime: Dt);
        return (host, player);
    }

    [Fact]
    public void The_position_advances_with_frame_time_only_while_playing()
    {
        var (host, player) = Make(10);
        // A seek works on a player that is not playing, and the position then stays put.
        player.Time = 2.5;
        host.Step(5);
        Assert.Equal(2.5, player.Time);
        Assert.False(player.IsPlaying);

        player.Play();
        host.Step(5);
        Assert.Equal(2.5 + 5 * Dt, player.Time, 1e-6);

        player.Pause();
        Assert.True(player.IsPaused);
        host.Step(5);
        Assert.Equal(2.5 + 5 * Dt, player.Time, 1e-6);

        // Play after a pause goes on from the paused position instead of starting over.
        player.Play();
        host.Step(1);
        Assert.Equal(2.5 + 6 * Dt, player.Time, 1e-6);

        // An inactive owner halts the clock although the player was never paused.
        player.Owner.SetActive(false);
        host.Step(3);
        Assert.Equal(2.5 + 6 * Dt, player.Time, 1e-6);
    }

    [Fact]
    public void A_clip_that_does_not_loop_stops_at_its_end_once_and_replays_from_the_start()
    {
        var (host, player) = Make(0.05);
        int finished = 0;
        player.Finished += _ => finished++;
        player.Play();
        host.Step(2);
        Assert.True(player.IsPlaying);
        // The third frame would reach 0.06, so the time is held at the clip's length. The player
        // stops but keeps showing.
        host.Step(1);
        Assert.False(player.IsPlaying);
        Assert.True(player.IsFinished);
        Assert.True(player.IsShowing);
        Assert.Equal(0.05, player.Time);
        host.Step(5);
        Assert.Equal(1, finished);
        Assert.Equal(0.05, player.Time);

        // Playing a finished clip rewinds it first, so one frame later the time is 0.02.
        player.Play();
        Assert.False(player.IsFinished);
        host.Step(1);
        Assert.Equal(Dt, player.Time, 1e-6);
    }

    [Fact]
    public void A_looping_clip_wraps_and_plays_on()
    {
        var (host, player) = Make(0.05, loop: true);
        int finished = 0;
        player.Finished += _ => finished++;
        player.Play();
        // 0.06 of play wraps past 0.05 and carries the rest over, so the time is 0.01, not 0.
        host.Step(3);
        Assert.True(player.IsPlaying);
        Assert.False(player.IsFinished);
        Assert.Equal(0.01, player.Time, 1e-6);
        host.Step(5);
        // The event is raised at each wrap: eight frames make 0.16, which holds three whole
        // lengths and leaves 0.01.
        Assert.Equal(3, finished);
        Assert.Equal(0.01 + 5 * Dt - 0.1, player.Time, 1e-6);
    }

    [Fact]
    public void A_new_clip_stops_and_rewinds_so_a_seek_then_play_goes_on_from_the_seek()
    {
        var (host, player) = Make(20);
        player.Play();
        host.Step(3);
        player.Clip = new VideoClip("second", 60, static (_, _) => { });
        Assert.False(player.IsPlaying);
        Assert.Equal(0, player.Time);

        // The seek has to come after the clip is set, because setting the clip rewinds. Play must
        // not rewind again.
        player.Time = 45;
        player.Play();
        host.Step(1);
        Assert.Equal(45 + Dt, player.Time, 1e-6);

        // Seeking past the end is clamped to the new clip's 60, not the first one's 20.
        player.Time = 99;
        Assert.Equal(60, player.Time);
        player.Stop();
        Assert.Equal(0, player.Time);
        Assert.False(player.IsShowing);
    }

    [Fact]
    public void The_frame_is_drawn_at_the_playback_position()
    {
        var drawn = new List<float>();
        var player = new VideoPlayer { Clip = new VideoClip("film", 5, (t, p) => { drawn.Add(t); p.Disc(new Vector2(0.5f, 0.5f), t, Color.White); }) };
        var painter = new CountingPainter();
        // 1.25 is exact as a float, so the list can be compared without a tolerance.
        player.Time = 1.25;
        player.DrawFrame(painter);
        Assert.Equal(new[] { 1.25f }, drawn);
        Assert.Equal(1, painter.Discs);
    }

    /// <summary>
    /// Counts discs and ignores other drawing calls, which is enough to show that the clip's
    /// callback was given this painter.
    /// </summary>
    private sealed class CountingPainter : IVideoPainter
    {
        public int Discs { get; private set; }
        public float Aspect => 9f / 16f;
        public void Clear(Color color) { }
        public void Disc(Vector2 centre, float radius, Color color) => Discs++;
        public void Ring(Vector2 centre, float radius, float thickness, Color color) { }
        public void Rectangle(Vector2 centre, Vector2 size, Color color) { }
        public void Line(Vector2 from, Vector2 to, float width, Color color) { }
        public void Text(string text, Vector2 centre, float height, Color color) { }
    }
}
