namespace Tambrix.Engine.Tests;

/// <summary>
/// <see cref="Component.RunAfter"/> must behave exactly as the routine it replaces (wait the
/// seconds, then call), in the same frame and the same order among routines, while reusing its
/// routine so that play makes no garbage.
/// </summary>
public sealed class DelayedCallTests
{
    private sealed class Owner : Component;

    private static (HeadlessHost host, Owner owner) Make(float dt)
    {
        Owner? owner = null;
        var host = new HeadlessHost(scene => owner = scene.CreateObject("o").AddComponent(new Owner()), fixedDeltaTime: dt);
        return (host, owner!);
    }

    [Theory]
    [InlineData(0.1f, 1.0f)]
    [InlineData(1f / 300f, 1.0f)]
    [InlineData(1f / 60f, 0.4f)]
    [InlineData(0.01f, 0f)]      // no wait: the next frame, as Wait.Seconds(0)
    [InlineData(0.01f, -1f)]
    public void It_runs_in_the_same_frame_and_order_as_the_routine_it_stands_for(float dt, float seconds)
    {
        var (host, owner) = Make(dt);
        var calls = new List<string>();
        owner.StartRoutine(Routine("routine before"));
        owner.RunAfter(seconds, () => calls.Add($"call {owner.Time.FrameCount}"));
        owner.StartRoutine(Routine("routine after"));
        Assert.Empty(calls);                       // never at once, not even for 0 s

        host.Step(400);

        long frame = long.Parse(calls[0].Split(' ')[^1]);
        Assert.Equal([$"routine before {frame}", $"call {frame}", $"routine after {frame}"], calls);

        IEnumerator<Wait> Routine(string name)
        {
            yield return Wait.Seconds(seconds);
            calls.Add($"{name} {owner.Time.FrameCount}");
        }
    }

    [Fact]
    public void A_destroyed_owners_call_never_comes_and_its_routine_is_reused_cleanly()
    {
        var (host, owner) = Make(0.01f);
        int destroyedCalls = 0, laterCalls = 0;
        owner.RunAfter(0.05f, () => destroyedCalls++);
        var other = owner.Scene.CreateObject("other").AddComponent(new Owner());
        owner.Scene.Destroy(owner.Owner);
        host.Step(10);

        // The routine given back is started again for another owner, and runs once.
        other.RunAfter(0.05f, () => laterCalls++);
        host.Step(20);
        Assert.Equal((0, 1), (destroyedCalls, laterCalls));
        Assert.Throws<InvalidOperationException>(() => owner.RunAfter(0f, () => { }));
    }

    [Fact]
    public void A_scene_built_on_one_thread_and_played_on_another_has_its_calls_ready_from_the_start()
    {
        // A window builds its first scene on another core and plays it on the main thread.
        HeadlessHost? host = null;
        Owner? owner = null;
        var builder = new Thread(() => (host, owner) = Make(0.01f));
        builder.Start();
        builder.Join();
        int calls = 0;
        Action count = () => calls++;
        long used = -1;
        var player = new Thread(() =>
        {
            host!.Step(10);
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 3; i++) owner!.RunAfter(0.02f * i, count);
            host.Step(10);
            used = GC.GetAllocatedBytesForCurrentThread() - before;
        });
        player.Start();
        player.Join();
        Assert.Equal((0L, 3), (used, calls));
    }

    [Fact]
    public void Calls_after_the_first_allocate_nothing()
    {
        var (host, owner) = Make(0.01f);
        int calls = 0;
        Action count = () => calls++;
        // Several at once, each waiting on its own.
        for (int i = 0; i < 3; i++) owner.RunAfter(0.02f * i, count);
        host.Step(10);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int round = 0; round < 50; round++)
        {
            for (int i = 0; i < 3; i++) owner.RunAfter(0.02f * i, count);
            host.Step(10);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(153, calls);
    }
}
