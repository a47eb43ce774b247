using System.Collections.Concurrent;

namespace Tambrix.Engine;

/// <summary>
/// The one road from worker threads back to the main thread. Requests are made on the main
/// thread, completed anywhere, and handed over in completion order when the loop drains the
/// queue each frame, right after the frame's <c>Start</c> calls — so a component that registers
/// before its first frame hears of anything its scene asked for while it was being built. A
/// request is never handed over in the frame in which it was made, however fast it finished.
/// It lives as long as the loop and survives scene loads.
/// </summary>
public sealed class RequestQueue
{
    private readonly ConcurrentQueue<Request> finished = new();
    private readonly List<Request> heldBack = [];
    private readonly List<Request> handedOver = [];
    // Room for the reused requests of a frame from the start, so the first hand-over grows nothing.
    private readonly Stack<Request> spare = new(16);
    private long frame;
    private long handedOverCount;

    /// <summary>Requests handed over in this frame's drain, in completion order.</summary>
    internal IReadOnlyList<Request> HandedOverThisFrame => handedOver;

    /// <summary>
    /// A new request, made on the main thread. <paramref name="onDone"/> runs on the main thread
    /// when the result is handed over (for services that tell listeners rather than a routine).
    /// </summary>
    public Request Begin(Action<Request>? onDone = null) => new(this, frame, onDone);

    /// <summary>
    /// A request that the queue takes back for another call once the frame after its hand-over
    /// begins: for news a service tells its listeners through <paramref name="onDone"/>, where
    /// nobody keeps hold of the request itself. Made on the main thread; allocates nothing once
    /// the queue has a few spare.
    /// </summary>
    public Request BeginReused(Action<Request> onDone)
    {
        if (!spare.TryPop(out var request)) return new Request(this, frame, onDone) { Reused = true };
        request.Reset(frame, onDone);
        return request;
    }

    internal void Enqueue(Request request) => finished.Enqueue(request);

    /// <summary>Main thread, at the very start of each frame: requests from now on belong to this frame.</summary>
    internal void BeginFrame(long currentFrame)
    {
        frame = currentFrame;
        foreach (var r in handedOver)
            if (r.Reused) spare.Push(r);
        handedOver.Clear();
    }

    /// <summary>Main thread, once per frame: hands over what finished, in order, and runs the callbacks.</summary>
    internal void Drain(Action<Exception>? errorSink)
    {
        long currentFrame = frame;
        if (heldBack.Count == 0 && finished.IsEmpty) return;
        while (finished.TryDequeue(out var r)) heldBack.Add(r);
        int kept = 0;
        for (int i = 0; i < heldBack.Count; i++)
        {
            var r = heldBack[i];
            if (r.Frame >= currentFrame) heldBack[kept++] = r;
            else
            {
                r.HandOver(++handedOverCount);
                handedOver.Add(r);
            }
        }
        heldBack.RemoveRange(kept, heldBack.Count - kept);
        foreach (var r in handedOver)
        {
            if (r.OnDone is not { } done) continue;
            try
            {
                done(r);
            }
            catch (Exception e) when (errorSink is not null)
            {
                errorSink(e);
            }
        }
    }
}
