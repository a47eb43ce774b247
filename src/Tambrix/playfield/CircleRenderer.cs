using System.Numerics;
using Tambrix.Engine;

namespace Tambrix.Playfield;

/// <summary>
/// A ring's geometry and look: its radius (shared with its contact shape), its outline as a closed
/// polyline, the filled disc and the translucent progress disc, and the score number inside it.
/// Colours come from the palette.
/// </summary>
public sealed class CircleRenderer : Component, IReusable
{
    private const float Pi = 3.1415927f;

    /// <summary>The radius every ring is assumed to have when the spawner measures how far to the side a ring may go.</summary>
    public static readonly float defaultRadius = 1.0f;

    /// <summary>Segments of the outline; at least 1.</summary>
    public int segmentNumber = 64;

    private float circleRotationAngle;
    public float radius = 1f;
    public SpriteRenderer backgroundCircle = null!;
    public SpriteRenderer progressCircle = null!;
    public WorldText numberText = null!;
    private LineRenderer circleLines = null!;
    private GlobalVariables globalVariables = null!;
    private CircleAnimationController circleAnimationController = null!;
    private CircleCollider circleCollider = null!;

    /// <summary>The play button drawn inside the starting ring; absent on spawned rings.</summary>
    public Image? startButton;

    /// <summary>The palette, from the spawner (see <see cref="CircleAnimationController.Join"/>).</summary>
    public void Join(GlobalVariables palette) => globalVariables = palette;

    protected override void Start()
    {
        circleLines = Owner.GetComponent<LineRenderer>()!;
        circleAnimationController = Owner.GetComponent<CircleAnimationController>()!;
        circleCollider = Owner.GetComponent<CircleCollider>()!;
        SetRadius(radius);
        InitColor(globalVariables.GetNormalCirclesColor());
        if (startButton is not null)
        {
            var active = globalVariables.GetActiveCirclesColor();
            circleLines.ColorGradient.SetEnds(active, active);
            startButton.Color = active;
        }
        DrawCircle();
    }

    /// <summary>The radius is the builder's (a ring never changes it); the links are found again at Start.</summary>
    public void ResetForReuse()
    {
        circleRotationAngle = 0f;
        circleLines = null!;
        globalVariables = null!;
        circleAnimationController = null!;
        circleCollider = null!;
    }

    public float GetRadius() => radius;

    /// <summary>Sets the drawn radius (from the next drawing) and the contact shape's at once.</summary>
    public void SetRadius(float radius)
    {
        this.radius = radius;
        circleCollider.Radius = radius;
    }

    /// <summary>The player has landed here at <paramref name="hitAngle"/> (radians from the centre); shows the score and starts the countdown's look.</summary>
    public float SetCurrentCircle(uint score, float hitAngle)
    {
        ShowScore(score);
        InitColor(globalVariables.GetActiveCirclesColor());
        backgroundCircle.Owner.SetActive(true);
        progressCircle.Owner.SetActive(true);
        circleRotationAngle = -hitAngle;
        DrawCircle();
        circleAnimationController.StartChangeColorAnimation(globalVariables.GetNormalCirclesColor(), globalVariables.GetActiveCirclesColor());
        return radius;
    }

    /// <summary>Shows <paramref name="score"/> inside the ring.</summary>
    public void ShowScore(uint score) => numberText.Text = NumberTexts.Of(score);

    /// <summary>Save-me puts the player back on this ring: its countdown stops for good.</summary>
    public float RestartFromHere()
    {
        InitColor(globalVariables.GetActiveCirclesColor());
        backgroundCircle.Owner.SetActive(false);
        progressCircle.Owner.SetActive(false);
        DrawCircle();
        circleAnimationController.RestartFroHere();
        circleAnimationController.StartChangeColorAnimation(globalVariables.GetNormalCirclesColor(), globalVariables.GetActiveCirclesColor());
        return radius;
    }

    private void InitColor(Color c)
    {
        numberText.Color = globalVariables.GetBackground();
        backgroundCircle.Color = c;
        progressCircle.Color = c.WithAlpha(0.5f);
        var normal = globalVariables.GetNormalCirclesColor();
        circleLines.ColorGradient.SetEnds(normal, normal);
    }

    /// <summary>
    /// N + 1 points from the angle opposite the landing point round to it and back, the last an
    /// exact copy of the first, so the middle of the line (time 0.5) is the landing point.
    /// </summary>
    private void DrawCircle()
    {
        int n = segmentNumber;
        Span<Vector3> vertices = n < 512 ? stackalloc Vector3[n + 1] : new Vector3[n + 1];
        float r = radius;
        float theta = circleRotationAngle;
        for (int i = 0; i <= n; i++)
        {
            float a = (float)i / n * 2f * Pi + theta;
            vertices[i] = new Vector3(-MathF.Cos(a) * r, MathF.Sin(a) * r, 0f);
        }
        vertices[n] = vertices[0];
        circleLines.SetPositions(vertices);
    }
}
