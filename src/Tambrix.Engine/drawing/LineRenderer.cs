using System.Numerics;

namespace Tambrix.Engine;

/// <summary>
/// A polyline through points local to its object, coloured by a gradient and sized by a width
/// curve along its length (time 0 at the first point, 1 at the last). A loop joins the last
/// point back to the first.
/// </summary>
public sealed class LineRenderer : Component, IReusable
{
    private Vector3[] positions = [];
    private Built built;

    private readonly record struct Built(ColorGradient Gradient, ColorGradient GradientKeys, Curve Width, Curve WidthKeys, float WidthMultiplier, bool Loop, int SortingOrder);

    public ColorGradient ColorGradient { get; set; } = new();

    public Curve WidthCurve { get; set; } = Curve.Constant(1f);

    public float WidthMultiplier { get; set; } = 0.1f;

    public bool Loop { get; set; }

    public int SortingOrder { get; set; }

    public int PositionCount { get; private set; }

    public ReadOnlySpan<Vector3> Positions => positions.AsSpan(0, PositionCount);

    /// <summary>Colour at the first point; setting it (or <see cref="EndColor"/>) leaves a two-key gradient.</summary>
    public Color StartColor
    {
        get => ColorGradient.Evaluate(0f);
        set => ColorGradient.SetEnds(value, EndColor);
    }

    public Color EndColor
    {
        get => ColorGradient.Evaluate(1f);
        set => ColorGradient.SetEnds(StartColor, value);
    }

    public void SetPositions(ReadOnlySpan<Vector3> points)
    {
        if (positions.Length < points.Length) positions = new Vector3[points.Length];
        points.CopyTo(positions);
        PositionCount = points.Length;
    }

    /// <summary>Room for this many points, so that setting them later allocates nothing; what is drawn does not change.</summary>
    public void Reserve(int points)
    {
        if (positions.Length < points) positions = new Vector3[points];
    }

    internal override void RememberAsBuilt() =>
        built = new Built(ColorGradient, ColorGradient.Clone(), WidthCurve, WidthCurve.Clone(), WidthMultiplier, Loop, SortingOrder);

    /// <summary>The point buffer stays (cleared): it is as big as the line ever needed.</summary>
    public void ResetForReuse()
    {
        ColorGradient = built.Gradient;
        ColorGradient.CopyFrom(built.GradientKeys);
        WidthCurve = built.Width;
        WidthCurve.CopyFrom(built.WidthKeys);
        WidthMultiplier = built.WidthMultiplier;
        Loop = built.Loop;
        SortingOrder = built.SortingOrder;
        Array.Clear(positions);
        PositionCount = 0;
    }

    /// <summary>Width at a point given as time 0 … 1 along the line.</summary>
    public float WidthAt(float t) => WidthCurve.Evaluate(t) * WidthMultiplier;
}
