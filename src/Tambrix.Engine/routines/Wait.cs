namespace Tambrix.Engine;

/// <summary>What a routine waits for at a <c>yield return</c>.</summary>
public readonly struct Wait
{
    private Wait(WaitKind kind, float duration, IRequest? request, Func<bool>? predicate)
    {
        Kind = kind;
        Duration = duration;
        Request = request;
        Predicate = predicate;
    }

    internal WaitKind Kind { get; }
    internal float Duration { get; }
    internal IRequest? Request { get; }
    internal Func<bool>? Predicate { get; }

    /// <summary>Resumes at the first frame at least this many seconds later; 0 or less means the next frame.</summary>
    public static Wait Seconds(float seconds) => seconds > 0f ? new Wait(WaitKind.Seconds, seconds, null, null) : NextFrame;

    /// <summary>Resumes in the next frame, with the other routines.</summary>
    public static Wait NextFrame => new(WaitKind.NextFrame, 0f, null, null);

    /// <summary>Resumes after this frame's drawing (or the next frame's, when already there).</summary>
    public static Wait EndOfFrame => new(WaitKind.EndOfFrame, 0f, null, null);

    /// <summary>Resumes in the first frame after the request is done.</summary>
    public static Wait For(IRequest request) => new(WaitKind.Request, 0f, request, null);

    /// <summary>Resumes in the first frame in which the predicate holds, checked once per frame.</summary>
    public static Wait Until(Func<bool> predicate) => new(WaitKind.Until, 0f, null, predicate);
}
