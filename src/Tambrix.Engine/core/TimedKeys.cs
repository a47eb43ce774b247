namespace Tambrix.Engine;

/// <summary>
/// The key handling curves, gradients and animation tracks share: keys sorted by time, and the
/// pair of keys around a time with the blend between them. Generic over the key structs, so it
/// neither boxes nor calls through a delegate.
/// </summary>
internal static class TimedKeys
{
    /// <summary>Stable insertion sort: keys at equal times keep their given order.</summary>
    public static void SortByTime<T>(Span<T> keys) where T : struct, ITimedKey
    {
        for (int i = 1; i < keys.Length; i++)
        {
            var k = keys[i];
            int j = i - 1;
            while (j >= 0 && keys[j].Time > k.Time)
            {
                keys[j + 1] = keys[j];
                j--;
            }
            keys[j + 1] = k;
        }
    }

    /// <summary>
    /// The keys around a time: the value is keys[index] blended toward keys[<see cref="Next"/>] by
    /// <paramref name="blend"/>; flat before the first key and after the last. Keys sorted, at least one.
    /// </summary>
    public static int Segment<T>(ReadOnlySpan<T> keys, float time, out float blend) where T : struct, ITimedKey
    {
        blend = 0f;
        if (time <= keys[0].Time) return 0;
        for (int i = 1; i < keys.Length; i++)
        {
            if (time > keys[i].Time) continue;
            float span = keys[i].Time - keys[i - 1].Time;
            blend = span > 0f ? (time - keys[i - 1].Time) / span : 1f;
            return i - 1;
        }
        return keys.Length - 1;
    }

    /// <summary>The key after index, or the same one at the end.</summary>
    public static int Next(int count, int index) => Math.Min(index + 1, count - 1);
}
