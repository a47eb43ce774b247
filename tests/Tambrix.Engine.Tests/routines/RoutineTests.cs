/*
 * Checks when routines resume, by frame, for each kind of Wait used here, and what ends them.
 * StartRoutine runs a body at once up to its first yield, and each host step then resumes those
 * whose wait is over. The bodies are local iterators that note their progress in captured
 * variables, which the test reads between steps.
 */
namespace Tambrix.Engine.Tests;

public sealed class RoutineTests
{
    private sealed class Owner : Component;

    private static (HeadlessHost host, Owner owner) Make(float dt)
    {
        Owner? owner = null;
        var host = new HeadlessHost(scene => owner = scene.CreateObject("o").AddComponent(new Owner()), fixedDeltaTime: dt);
        return (host, owner!);
    }

    [Theory]
    [InlineData(0.1f, 1.0f, 10)]
    [InlineData(1f / 300f, 1.0f, 300)]
    [InlineData(1f / 60f, 0.5f, 30)]
    [InlineData(0.3f, 1.0f, 10)] // frame time is capped at 0.1 s
    public void Seconds_resume_at_the_first_frame_that_reaches_the_time(float dt, float seconds, int frames)
    {
        var (host, owner) = Make(dt);
        bool done = false;
        owner.StartRoutine(Body());
        // One frame short must not be enough and the next must be, so rounding in the summed frame
        // times may not shift the result even over 300 frames. In the 0.3 s case each frame counts
        // as 0.1 s, hence ten frames and not four.
        host.Step(frames - 1);
        Assert.False(done);
        host.Step();
        Assert.True(done);

        IEnumerator<Wait> Body()
        {
            yield return Wait.Seconds(seconds);
            done = true;
        }
    }

    [Fact]
    public void Routine_runs_at_once_to_its_first_wait_and_next_frame_means_the_next_frame()
    {
        var (host, owner) = Make(0.01f);
        var steps = new List<long>();
        owner.StartRoutine(Body());
        // The frame count is still 0: the body ran inside StartRoutine, before any step.
        Assert.Equal([0L], steps);
        host.Step();
        host.Step();
        Assert.Equal([0L, 1L, 2L], steps);

        IEnumerator<Wait> Body()
        {
            steps.Add(owner.Time.FrameCount);
            yield return Wait.NextFrame;
            steps.Add(owner.Time.FrameCount);
            // A wait of zero seconds still gives up the current frame, so the last entry is 2 and
            // not 1.
            yield return Wait.Seconds(0f);
            steps.Add(owner.Time.FrameCount);
        }
    }

    [Fact]
    public void Until_and_request_waits_resume_in_the_frame_after_they_hold()
    {
        var (host, owner) = Make(0.01f);
        var request = new FakeRequest();
        bool flag = false;
        var order = new List<string>();
        owner.StartRoutine(Body());
        host.Step(3);
        Assert.Empty(order);
        flag = true;
        // The condition now holds, so the routine resumes here and goes straight into its wait for
        // the request, which is not done yet.
        host.Step();
        Assert.Equal(["until"], order);
        request.IsDone = true;
        host.Step();
        Assert.Equal(["until", "request"], order);

        IEnumerator<Wait> Body()
        {
            yield return Wait.Until(() => flag);
            order.Add("until");
            yield return Wait.For(request);
            order.Add("request");
        }
    }

    [Fact]
    public void End_of_frame_yielded_at_end_of_frame_waits_for_the_next_frame()
    {
        var (host, owner) = Make(0.01f);
        var frames = new List<long>();
        host.Step();
        owner.StartRoutine(Body());
        host.Step(2);
        // Frame 1 ran before the routine started. Resuming the second wait at the same end of
        // frame would give 2 twice.
        Assert.Equal([2L, 3L], frames);

        IEnumerator<Wait> Body()
        {
            yield return Wait.EndOfFrame;
            frames.Add(owner.Time.FrameCount);
            yield return Wait.EndOfFrame;
            frames.Add(owner.Time.FrameCount);
        }
    }

    [Fact]
    public void Disabling_the_owner_keeps_its_routines_destroying_it_ends_them_with_finally()
    {
        var (host, owner) = Make(0.01f);
        int ticks = 0;
        bool cleaned = false;
        owner.StartRoutine(Body());
        owner.Enabled = false;
        // Both the component and its object are switched off, yet the two ticks below show that
        // the routine goes on.
        owner.Owner.SetActive(false);
        host.Step(2);
        Assert.Equal(2, ticks);
        owner.Scene.Destroy(owner.Owner);
        host.Step();
        Assert.True(cleaned);
        // Read after the destroying frame, so the test only demands that nothing ticks from then
        // on.
        int after = ticks;
        host.Step(2);
        Assert.Equal(after, ticks);

        IEnumerator<Wait> Body()
        {
            try
            {
                // The loop has no exit of its own, so the finally block can only run when the
                // suspended iterator is disposed.
                while (true)
                {
                    yield return Wait.NextFrame;
                    ticks++;
                }
            }
            finally
            {
                cleaned = true;
            }
        }
    }

    /// <summary>
    /// A request whose state the test sets by hand, so the wait is checked without the loop's
    /// request queue.
    /// </summary>
    private sealed class FakeRequest : IRequest
    {
        public bool IsDone { get; set; }
    }
}
