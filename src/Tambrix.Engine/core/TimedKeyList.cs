using System.Collections;

namespace Tambrix.Engine;

/// <summary>
/// Keys sorted by time, in storage that only grows: a gradient whose number of keys changes as it
/// animates (a ring's outline goes from two keys to four and back on every landing) keeps its
/// array instead of allocating one each time.
/// </summary>
internal sealed class TimedKeyList<T> : IReadOnlyList<T> where T : struct, ITimedKey
{
    /// <summary>Room for the few keys a gradient ever has, so changing their number never allocates.</summary>
    private const int MinCapacity = 8;

    private T[] items;

    public TimedKeyList(ReadOnlySpan<T> keys)
    {
        items = new T[Math.Max(MinCapacity, keys.Length)];
        Set(keys);
    }

    public int Count { get; private set; }

    public T this[int index] => (uint)index < (uint)Count ? items[index] : throw new ArgumentOutOfRangeException(nameof(index));

    public ReadOnlySpan<T> Span => items.AsSpan(0, Count);

    /// <summary>Copies the keys in and sorts them by time (stable for equal times).</summary>
    public void Set(ReadOnlySpan<T> keys)
    {
        if (items.Length < keys.Length) items = new T[Math.Max(keys.Length, items.Length * 2)];
        keys.CopyTo(items);
        // Nothing of older, longer key sets lingers past the count: a reused gradient holds exactly what a fresh one does.
        items.AsSpan(keys.Length).Clear();
        Count = keys.Length;
        TimedKeys.SortByTime<T>(items.AsSpan(0, Count));
    }

    public IEnumerator<T> GetEnumerator()
    {
        for (int i = 0; i < Count; i++) yield return items[i];
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
