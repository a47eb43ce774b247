namespace Tambrix.Engine;

/// <summary>A value over time 0 … 1 (a line's width along it): keys joined linearly, flat outside them.</summary>
public sealed class Curve
{
    private CurveKey[] keys;

    public Curve(params CurveKey[] keys) => this.keys = keys.Length == 0 ? [new(0f, 1f)] : keys.OrderBy(k => k.Time).ToArray();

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

    public float Evaluate(float t)
    {
        var k = keys;
        if (t <= k[0].Time) return k[0].Value;
        for (int i = 1; i < k.Length; i++)
        {
            if (t > k[i].Time) continue;
            float span = k[i].Time - k[i - 1].Time;
            float u = span > 0f ? (t - k[i - 1].Time) / span : 1f;
            return k[i - 1].Value + (k[i].Value - k[i - 1].Value) * u;
        }
        return k[^1].Value;
    }

    public Curve Clone() => new((CurveKey[])keys.Clone());
}
