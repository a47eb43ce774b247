/*
 * Compares what a component sees of time, routines and keyboard before, during and after
 * Time.Hold. Reader gathers all three, so snapshots that match exactly show that nothing reached
 * it while held.
 */
namespace Tambrix.Engine.Tests;

public sealed class HoldTests
{
    private sealed class Reader : Component
    {
        public float Seen;
        public bool Space;
        public int Resumed;

        protected internal override void Start() => StartRoutine(Tick());

        protected internal override void Update()
        {
            Seen += Time.DeltaTime;
            // Latches: a single frame in which the key gets through keeps it true, so one check
            // after the held frames covers them all.
            Space |= !Input.KeyboardTakenByInterface && Input.IsKeyPressed("space");
        }

        private IEnumerator<Wait> Tick()
        {
            while (true)
            {
                yield return Wait.Seconds(0.1f);
                Resumed++;
            }
        }
    }

    [Fact]
    public void While_held_no_time_and_no_keyboard_reach_the_game_but_the_real_frame_time_goes_on()
    {
        Reader? reader = null;
        var host = new HeadlessHost(scene => reader = scene.CreateObject("o").AddComponent(new Reader()), fixedDeltaTime: 0.05f);
        host.Step(4);
        var time = host.Loop.Time;
        (double at, float seen, int resumed) = (time.Time, reader!.Seen, reader.Resumed);

        time.Hold = true;
        host.PressKey("space");
        // 40 frames of 0.05 s are 2 s of real time, enough for many resumes of the 0.1 s wait if
        // game time ran on.
        host.Step(40);
        Assert.Equal((at, seen, resumed), (time.Time, reader.Seen, reader.Resumed));
        Assert.Equal(0f, time.DeltaTime);
        Assert.Equal(0.05f, time.RealDeltaTime);
        Assert.False(reader.Space);

        time.Hold = false;
        host.PressKey("space");
        host.Step(4);
        Assert.True(time.Time > at);
        Assert.True(reader.Resumed > resumed);
        Assert.True(reader.Space);
    }
}
