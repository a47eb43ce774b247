namespace Tambrix.Engine;

/// <summary>A value over time 0 … 1 (a line's width along it): keys joined linearly, flat outside them.</summary>
public sealed class Curve
{
    private readonly CurveKey[] keys;

    public Curve(params CurveKey[] keys) => this.keys = keys.Length == 0 ? [new(0f, 1f)] : Sorted(keys);

    /// <summary>The same value everywhere.</summary>
    public static Curve Constant(float value) => new(new CurveKey(0f, value), new CurveKey(1f, value));

    public IReadOnlyList<CurveKey> Keys => keys;

    /// <summary>Replaces one key's value in place (animations that grow a line).</summary>
    public void SetValue(int index, float value) => keys[index] = keys[index] with { Value = value };

    /// <summary>Replaces one key (time and value) in place; the keys stay sorted by time.</summary>
    public void SetKey(int index, CurveKey key)
    {
        keys[index] = key;
        for (int i = index; i > 0 && keys[i - 1].Time > keys[i].Time; i--) (keys[i - 1], keys[i]) = (keys[i], keys[i - 1]);
        for (int i = index; i < keys.Length - 1 && keys[i + 1].Time < keys[i].Time; i++) (keys[i + 1], keys[i]) = (keys[i], keys[i + 1]);
    }

    /// <summary>Takes the keys of a curve with as many keys, in place.</summary>
    public void CopyFrom(Curve other)
    {
        if (other.keys.Length != keys.Length) throw new ArgumentException("Curves of different key counts.", nameof(other));
        other.keys.CopyTo(keys, 0);
    }

    public float Evaluate(float t)
    {
        var k = keys;
        int i = TimedKeys.Segment<CurveKey>(k, t, out float u);
        float a = k[i].Value;
        return a + (k[TimedKeys.Next(k.Length, i)].Value - a) * u;
    }

    public Curve Clone() => new((CurveKey[])keys.Clone());

    private static CurveKey[] Sorted(CurveKey[] keys)
    {
        var copy = (CurveKey[])keys.Clone();
        TimedKeys.SortByTime<CurveKey>(copy);
        return copy;
    }
}
