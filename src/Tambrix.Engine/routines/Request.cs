namespace Tambrix.Engine;

/// <summary>
/// Outside work (an HTTP exchange, a remote fetch, a keyring call) that finishes off the main
/// thread. The worker calls <see cref="Complete"/> from any thread, once; the result becomes
/// visible on the main thread when the loop drains its <see cref="RequestQueue"/>, never in the
/// frame the request was made. Until then every property reads as "not done".
/// </summary>
public sealed class Request : IRequest
{
    private readonly RequestQueue queue;
    private int completed;
    private bool pendingSucceeded;
    private string? pendingText;
    private string? pendingError;

    internal Request(RequestQueue queue, long frame, Action<Request>? onDone)
    {
        this.queue = queue;
        Frame = frame;
        OnDone = onDone;
    }

    /// <summary>Set on the main thread when the loop hands the result over.</summary>
    public bool IsDone { get; private set; }

    public bool Succeeded { get; private set; }

    /// <summary>The reply's text (also for a failure that came with one); null when nothing arrived.</summary>
    public string? Text { get; private set; }

    /// <summary>Why it failed, in words fit for the log; null when it succeeded.</summary>
    public string? Error { get; private set; }

    /// <summary>The frame in which the request was made.</summary>
    internal long Frame { get; private set; }

    /// <summary>Taken back by its queue once handed over (<see cref="RequestQueue.BeginReused"/>).</summary>
    internal bool Reused { get; init; }

    /// <summary>Handed-over order across the program run: lower completed first.</summary>
    internal long CompletionIndex { get; private set; }

    /// <summary>Runs on the main thread when the result is handed over, before any routine resumes.</summary>
    internal Action<Request>? OnDone { get; private set; }

    /// <summary>As good as new, made in <paramref name="frame"/>.</summary>
    internal void Reset(long frame, Action<Request> onDone)
    {
        Frame = frame;
        OnDone = onDone;
        IsDone = false;
        Succeeded = false;
        Text = null;
        Error = null;
        pendingText = null;
        pendingError = null;
        Volatile.Write(ref completed, 0);
    }

    /// <summary>Any thread, once; later calls are ignored.</summary>
    public void Complete(bool succeeded, string? text, string? error = null)
    {
        if (Interlocked.Exchange(ref completed, 1) != 0) return;
        pendingSucceeded = succeeded;
        pendingText = text;
        pendingError = succeeded ? null : error ?? "the request failed";
        queue.Enqueue(this);
    }

    internal void HandOver(long index)
    {
        Succeeded = pendingSucceeded;
        Text = pendingText;
        Error = pendingError;
        CompletionIndex = index;
        IsDone = true;
    }
}
