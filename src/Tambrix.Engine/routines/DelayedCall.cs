using System.Collections;

namespace Tambrix.Engine;

/// <summary>
/// The body of a <see cref="Component.RunAfter"/> routine: waits as <c>yield return
/// Wait.Seconds(seconds)</c> would, then calls its action. The runner keeps finished ones and
/// starts them again, so a routine of this shape costs no garbage.
/// </summary>
internal sealed class DelayedCall : IEnumerator<Wait>
{
    private float seconds;
    private Action? action;
    private int step;

    public Wait Current { get; private set; }

    object IEnumerator.Current => Current;

    public void Restart(float seconds, Action action)
    {
        this.seconds = seconds;
        this.action = action;
        step = 0;
        Current = default;
    }

    public bool MoveNext()
    {
        if (step == 0)
        {
            step = 1;
            Current = Wait.Seconds(seconds);
            return true;
        }
        if (step == 1)
        {
            step = 2;
            var call = action!;
            action = null;
            call();
        }
        return false;
    }

    public void Dispose()
    {
        step = 2;
        action = null;
    }

    public void Reset() => throw new NotSupportedException();
}
