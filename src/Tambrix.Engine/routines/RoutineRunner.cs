namespace Tambrix.Engine;

/// <summary>
/// Resumes routines on the main thread at two points of the frame: after <c>Update</c> (time,
/// next frame, requests, predicates) and after drawing (end of frame). A routine never resumes in
/// the frame in which it yielded, except an end-of-frame wait yielded before that point.
/// </summary>
internal sealed class RoutineRunner(Scene scene, Stack<Routine> spareCalls)
{
    // Frame times are floats summed into a double; this keeps "wait 1 s" at 1/10 s steps from
    // slipping a frame on rounding.
    private const double TimeTolerance = 1e-6;

    private const int SpareCalls = 16;

    private readonly List<Routine> routines = [];

    private bool inEndOfFrame;

    public Routine Start(Component owner, IEnumerator<Wait> body)
    {
        if (owner.IsDestroyed) throw new InvalidOperationException("A destroyed component cannot start a routine.");
        var routine = new Routine(owner, body);
        routines.Add(routine);
        Advance(routine);
        return routine;
    }

    /// <summary>Room for <paramref name="count"/> routines, and <see cref="SpareCalls"/> delayed calls ready to start.</summary>
    public void Reserve(int count)
    {
        routines.EnsureCapacity(count);
        while (spareCalls.Count < SpareCalls) spareCalls.Push(Routine.Spare(new DelayedCall()));
    }

    /// <summary>A <see cref="DelayedCall"/> routine; no handle leaves the runner, so a finished one can be started again.</summary>
    public void StartDelayedCall(Component owner, float seconds, Action action)
    {
        if (owner.IsDestroyed) throw new InvalidOperationException("A destroyed component cannot start a routine.");
        ArgumentNullException.ThrowIfNull(action);
        Routine routine;
        if (spareCalls.Count > 0)
        {
            routine = spareCalls.Pop();
            routine.Owner = owner;
            routine.IsRunning = true;
        }
        else
        {
            routine = new Routine(owner, new DelayedCall());
        }
        ((DelayedCall)routine.Body).Restart(seconds, action);
        routines.Add(routine);
        Advance(routine);
    }

    /// <summary>
    /// Frame step 5. Routines waiting on the requests handed over this frame go first, in the
    /// order those requests completed; then the rest, in the order they were started.
    /// </summary>
    public void ResumeWaiting(IReadOnlyList<Request> handedOver)
    {
        long frame = scene.Time.FrameCount;
        double now = scene.Time.Time;
        int count = routines.Count;
        for (int h = 0; h < handedOver.Count; h++)
        {
            var request = handedOver[h];
            for (int i = 0; i < count; i++)
            {
                var r = routines[i];
                if (r.IsRunning && r.YieldFrame < frame && r.Current.Kind == WaitKind.Request && ReferenceEquals(r.Current.Request, request)) Advance(r);
            }
        }
        for (int i = 0; i < count; i++)
        {
            var r = routines[i];
            if (!r.IsRunning || r.YieldFrame >= frame) continue;
            var w = r.Current;
            bool ready = w.Kind switch
            {
                WaitKind.NextFrame => true,
                WaitKind.Seconds => now + TimeTolerance >= r.ResumeAt,
                WaitKind.Request => w.Request!.IsDone,
                WaitKind.Until => Check(r, w.Predicate!),
                _ => false,
            };
            if (ready) Advance(r);
        }
        Compact();
    }

    /// <summary>Frame step 9.</summary>
    public void ResumeEndOfFrame()
    {
        long frame = scene.Time.FrameCount;
        inEndOfFrame = true;
        int count = routines.Count;
        for (int i = 0; i < count; i++)
        {
            var r = routines[i];
            if (!r.IsRunning || r.Current.Kind != WaitKind.EndOfFrame) continue;
            if (r.YieldedAtEndOfFrame && r.YieldFrame >= frame) continue;
            Advance(r);
        }
        inEndOfFrame = false;
        Compact();
    }

    /// <summary>Ends every routine of a destroyed component; their <c>finally</c> blocks run now.</summary>
    public void EndOwnedBy(Component owner)
    {
        foreach (var r in routines)
        {
            if (r.Owner != owner || !r.IsRunning) continue;
            r.IsRunning = false;
            try
            {
                r.Body.Dispose();
            }
            catch (Exception e) when (scene.ErrorSink is not null)
            {
                scene.ErrorSink(e);
            }
        }
    }

    private bool Check(Routine r, Func<bool> predicate)
    {
        try
        {
            return predicate();
        }
        catch (Exception e) when (scene.ErrorSink is not null)
        {
            scene.ErrorSink(e);
            r.IsRunning = false;
            return false;
        }
    }

    private void Advance(Routine r)
    {
        bool more;
        try
        {
            more = r.Body.MoveNext();
        }
        catch (Exception e) when (scene.ErrorSink is not null)
        {
            scene.ErrorSink(e);
            more = false;
        }
        if (!more || !r.IsRunning)
        {
            if (r.IsRunning) r.Body.Dispose();
            r.IsRunning = false;
            return;
        }
        var w = r.Body.Current;
        r.Current = w;
        r.YieldFrame = scene.Time.FrameCount;
        r.YieldedAtEndOfFrame = inEndOfFrame;
        if (w.Kind == WaitKind.Seconds) r.ResumeAt = scene.Time.Time + w.Duration;
    }

    private void Compact()
    {
        foreach (var r in routines)
            if (!r.IsRunning && r.Body is DelayedCall) spareCalls.Push(r);
        routines.RemoveAll(static r => !r.IsRunning);
    }
}
