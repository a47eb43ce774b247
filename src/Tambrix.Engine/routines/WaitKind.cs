/*
 * Tags each Wait with the case its factory chose.
 */
namespace Tambrix.Engine;

internal enum WaitKind
{
    /// <summary>
    /// Must stay first: default(Wait) then equals Wait.NextFrame.
    /// </summary>
    NextFrame,
    Seconds,
    EndOfFrame,
    Request,
    Until,
}
