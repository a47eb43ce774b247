using Tambrix.Engine;

namespace Tambrix.UI;

/// <summary>
/// Draws a new ring's outline in: first a taper whose thin end travels along the line, then the
/// whole line thickens to its full width. The width curve keeps two keys throughout, the full
/// width at the start and a moving key; only one of the moving key's time and width changes in a
/// frame.
/// </summary>
public sealed class AnimatingCircleSpawn : Component, IReusable
{
    private LineRenderer lineRenderer = null!;
    private readonly Curve curve = new(new CurveKey(0f, 1f), new CurveKey(0.001f, 0f));
    private bool animating = true;
    private bool time_value = true;

    /// <summary>Seconds for the whole animation: half travelling, half thickening.</summary>
    public float duration = 0.5f;

    private float timeSpeed;
    private float valueSpeed;
    private float maxValue;

    protected override void Start()
    {
        lineRenderer = Owner.GetComponent<LineRenderer>()!;
        maxValue = lineRenderer.WidthCurve.Keys[0].Value;
        curve.SetKey(0, new CurveKey(0f, maxValue));
        curve.SetKey(1, new CurveKey(0.001f, 0f));
        timeSpeed = 2f / duration;
        valueSpeed = 2f * maxValue / duration;
    }

    public void ResetForReuse()
    {
        lineRenderer = null!;
        curve.SetKey(0, new CurveKey(0f, 1f));
        curve.SetKey(1, new CurveKey(0.001f, 0f));
        animating = true;
        time_value = true;
        timeSpeed = 0f;
        valueSpeed = 0f;
        maxValue = 0f;
    }

    protected override void Update()
    {
        if (!animating) return;
        var (t, v) = curve.Keys[1];
        if (time_value) t += timeSpeed * Time.DeltaTime;
        else v += valueSpeed * Time.DeltaTime;
        if (t >= 1f)
        {
            t = 1f;
            time_value = false;
        }
        if (v >= maxValue)
        {
            v = maxValue;
            animating = false;
        }
        curve.SetKey(1, new CurveKey(t, v));
        lineRenderer.WidthCurve = curve;
    }
}
