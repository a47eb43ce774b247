/*
 * Checks the request queue of the host's loop: Complete records a result, possibly from another
 * thread, and a later step hands it over. Only then does IsDone turn true, the callback run and a
 * routine waiting with Wait.For go on. The tests complete requests between steps, so they can look
 * at the state before and after the handover.
 */
namespace Tambrix.Engine.Tests;

public sealed class RequestTests
{
    private sealed class Owner : Component;

    private static (HeadlessHost host, Owner owner) Make()
    {
        Owner? owner = null;
        var host = new HeadlessHost(scene => owner = scene.CreateObject("o").AddComponent(new Owner()));
        // Gets the first frame over, so the owner has been through its start before a test begins.
        host.Step();
        return (host, owner!);
    }

    [Fact]
    public void Routines_resume_in_completion_order_not_in_the_order_they_started()
    {
        var (host, owner) = Make();
        var order = new List<string>();
        var first = host.Loop.Requests.Begin();
        var second = host.Loop.Requests.Begin();
        owner.StartRoutine(Waiter(first, "first"));
        owner.StartRoutine(Waiter(second, "second"));
        var worker = new Thread(() =>
        {
            // Completed in the reverse of the order in which the routines began waiting, so the
            // expected list can only come from completion order.
            second.Complete(true, "b");
            first.Complete(false, null, "refused");
        });
        worker.Start();
        // Joining before the step makes sure both results are queued, so they arrive in the same
        // frame.
        worker.Join();
        Assert.False(first.IsDone); // nothing is visible before the loop hands it over
        host.Step();
        Assert.Equal(["second:True:b", "first:False:refused"], order);

        IEnumerator<Wait> Waiter(Request r, string name)
        {
            yield return Wait.For(r);
            order.Add($"{name}:{r.Succeeded}:{(r.Succeeded ? r.Text : r.Error)}");
        }
    }

    [Fact]
    public void A_request_finished_at_once_is_handed_over_in_the_next_frame_and_only_once()
    {
        var (host, _) = Make();
        int calls = 0;
        var r = host.Loop.Requests.Begin(_ => calls++);
        r.Complete(true, "x");
        r.Complete(false, "y"); // ignored
        Assert.False(r.IsDone);
        host.Step();
        Assert.True(r.IsDone);
        Assert.Equal("x", r.Text);
        // Further frames must not call back again, neither for the result already delivered nor
        // for the ignored second Complete.
        host.Step(3);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void A_reused_request_is_taken_back_only_after_its_frame_and_then_behaves_as_new()
    {
        var (host, _) = Make();
        var heard = new List<string>();
        var queue = host.Loop.Requests;
        var first = queue.BeginReused(r => heard.Add($"first:{r.Text}"));
        first.Complete(true, "a");
        host.Step();
        // Handed over: until the next frame begins it is still the one a routine may be looking at.
        Assert.True(first.IsDone);
        // This frame takes the request back; only from here on may BeginReused give out the same
        // object again.
        host.Step();
        var second = queue.BeginReused(r => heard.Add($"second:{r.Succeeded}:{r.Error}"));
        Assert.Same(first, second);
        Assert.False(second.IsDone);
        // The reply "a" from the first use must be gone, or the new user could read an old answer
        // as its own.
        Assert.Null(second.Text);
        second.Complete(false, null, "refused");
        Assert.False(second.IsDone);
        host.Step();
        Assert.Equal(["first:a", "second:False:refused"], heard);
        // Made while the first was still out: a request of its own.
        var third = queue.BeginReused(_ => { });
        var fourth = queue.BeginReused(_ => { });
        Assert.NotSame(third, fourth);
    }

    [Fact]
    public void A_request_made_while_the_scene_is_built_reaches_components_that_start_in_the_first_frame()
    {
        string? seen = null;
        var host = new HeadlessHost(scene =>
        {
            var listener = scene.CreateObject("l").AddComponent(new Owner());
            // Completed before any frame has run. The callback records whether the listener had
            // started, so "reply" shows that components start before results are handed over.
            var r = scene.Requests.Begin(done => seen = listener.Started ? done.Text : "before start");
            r.Complete(true, "reply");
        });
        host.Step();
        Assert.Equal("reply", seen);
    }

    [Fact]
    public void A_routine_whose_owner_was_destroyed_never_sees_the_reply()
    {
        var (host, owner) = Make();
        bool seen = false, cleanedUp = false;
        var r = host.Loop.Requests.Begin();
        owner.StartRoutine(Body());
        // The routine is suspended at its wait. Destroying the owner ends it there, which runs the
        // finally block but not the line after the yield, and the late reply then finds nothing to
        // resume.
        owner.Scene.Destroy(owner.Owner);
        host.Step();
        r.Complete(true, "late");
        host.Step(2);
        Assert.False(seen);
        Assert.True(cleanedUp);

        IEnumerator<Wait> Body()
        {
            try
            {
                yield return Wait.For(r);
                seen = true;
            }
            finally
            {
                cleanedUp = true;
            }
        }
    }
}
