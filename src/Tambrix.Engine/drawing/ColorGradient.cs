namespace Tambrix.Engine;

/// <summary>
/// Colour along a line: colour and alpha keys interpolated linearly, held flat before the first
/// key and after the last. Keys are kept sorted by time (stable for equal times).
/// </summary>
public sealed class ColorGradient
{
    private readonly TimedKeyList<GradientColorKey> colorKeys = new([new(Color.White, 0f), new(Color.White, 1f)]);
    private readonly TimedKeyList<GradientAlphaKey> alphaKeys = new([new(1f, 0f), new(1f, 1f)]);

    public ColorGradient() { }

    public ColorGradient(GradientColorKey[] colorKeys, GradientAlphaKey[] alphaKeys) => SetKeys(colorKeys, alphaKeys);

    public IReadOnlyList<GradientColorKey> ColorKeys => colorKeys;

    public IReadOnlyList<GradientAlphaKey> AlphaKeys => alphaKeys;

    /// <summary>Copies the keys in; the key storage is kept, so animating a gradient every frame does not allocate.</summary>
    public void SetKeys(ReadOnlySpan<GradientColorKey> colors, ReadOnlySpan<GradientAlphaKey> alphas)
    {
        if (colors.Length == 0 || alphas.Length == 0) throw new ArgumentException("A gradient needs at least one colour and one alpha key.");
        colorKeys.Set(colors);
        alphaKeys.Set(alphas);
    }

    /// <summary>Two keys: the start colour at time 0 and the end colour at time 1, alpha from each.</summary>
    public void SetEnds(Color start, Color end)
    {
        Span<GradientColorKey> c = [new(start, 0f), new(end, 1f)];
        Span<GradientAlphaKey> a = [new(start.A, 0f), new(end.A, 1f)];
        SetKeys(c, a);
    }

    /// <summary>Takes the other gradient's keys, keeping this one's key storage.</summary>
    public void CopyFrom(ColorGradient other) => SetKeys(other.colorKeys.Span, other.alphaKeys.Span);

    public Color Evaluate(float t)
    {
        var rgb = EvaluateColor(t);
        return rgb with { A = EvaluateAlpha(t) };
    }

    public ColorGradient Clone()
    {
        var copy = new ColorGradient();
        copy.SetKeys(colorKeys.Span, alphaKeys.Span);
        return copy;
    }

    private Color EvaluateColor(float t)
    {
        var k = colorKeys.Span;
        int i = TimedKeys.Segment<GradientColorKey>(k, t, out float u);
        return Color.Lerp(k[i].Color, k[TimedKeys.Next(k.Length, i)].Color, u);
    }

    private float EvaluateAlpha(float t)
    {
        var k = alphaKeys.Span;
        int i = TimedKeys.Segment<GradientAlphaKey>(k, t, out float u);
        float a = k[i].Alpha;
        return a + (k[TimedKeys.Next(k.Length, i)].Alpha - a) * u;
    }
}
