namespace Tambrix.Engine;

/// <summary>A running routine, owned by one component.</summary>
public sealed class Routine
{
    internal Routine(Component owner, IEnumerator<Wait> body)
    {
        Owner = owner;
        Body = body;
    }

    /// <summary>One kept aside to be started later: no owner yet, not running.</summary>
    internal static Routine Spare(IEnumerator<Wait> body) => new(null!, body) { IsRunning = false };

    public Component Owner { get; internal set; }

    public bool IsRunning { get; internal set; } = true;

    internal IEnumerator<Wait> Body { get; }

    internal Wait Current { get; set; }

    internal long YieldFrame { get; set; }

    internal double ResumeAt { get; set; }

    internal bool YieldedAtEndOfFrame { get; set; }
}
