using System.Numerics;
using Tambrix.Engine;

namespace Tambrix.Desktop.Demo;

/// <summary>
/// A still scene that shows every primitive the renderer draws: gradient rings as polylines (one
/// closed by a repeated point as the game's rings are, one by the loop flag with sharp colour
/// edges, one open and tapered), a disc, a rectangle, a world text, and the controls of <see cref="DemoInterface"/>.
/// A steady looping tone plays, so a recording of the sound output shows any gap in it.
/// The pixel tests read its screenshot, so what is placed here is what they check.
/// </summary>
public static class DemoScene
{
    public const float CameraSize = 5f;
    public const int Segments = 64;

    public static readonly Color Background = new(0.08f, 0.09f, 0.14f);

    /// <summary>The gradient ring: red at its start, yellow halfway, blue at its end.</summary>
    public const string GradientRingName = "GradientRing";
    public static readonly Vector2 GradientRingCentre = new(0f, 1.6f);
    public const float GradientRingRadius = 1.5f;
    public const float GradientRingWidth = 0.16f;
    public static readonly Color RingStart = new(0.95f, 0.2f, 0.2f);
    public static readonly Color RingMiddle = new(0.98f, 0.85f, 0.15f);
    public static readonly Color RingEnd = new(0.2f, 0.45f, 0.95f);

    public static readonly Color DiscColor = new(0.15f, 0.75f, 0.65f);
    public const float DiscRadius = 0.7f;
    public const string Score = "42";

    /// <summary>The tone's pitch; one second of it is a whole number of cycles, so the loop is seamless.</summary>
    private const int ToneFrequency = 440;
    private const int ToneRate = 48000;

    public static void Build(Scene scene)
    {
        scene.Application.TargetFrameRate = 300;
        var cameraObject = scene.CreateObject("Main Camera");
        cameraObject.Transform.Position = new Vector3(0f, 0f, -10f);
        cameraObject.AddComponent(new Camera { OrthographicSize = CameraSize, BackgroundColor = Background });

        var ring = scene.CreateObject(GradientRingName);
        ring.Transform.Position = new Vector3(GradientRingCentre, 0f);
        var outline = ring.AddComponent(new LineRenderer { WidthMultiplier = GradientRingWidth, SortingOrder = 2 });
        outline.ColorGradient.SetKeys([new(RingStart, 0f), new(RingMiddle, 0.5f), new(RingEnd, 1f)], [new(1f, 0f), new(1f, 1f)]);
        outline.SetPositions(CirclePoints(GradientRingRadius, Segments, repeatFirst: true));

        var disc = ring.CreateChild("Disc");
        disc.AddComponent(new SpriteRenderer { Shape = SpriteShape.Disc, Color = DiscColor, PixelSize = new Vector2(2f * DiscRadius * 100f), SortingOrder = 1 });
        var score = ring.CreateChild("Score");
        score.AddComponent(new WorldText { Text = Score, Color = Background, Size = 0.8f, SortingOrder = 3 });

        var edges = scene.CreateObject("SharpEdgeRing");
        edges.Transform.Position = new Vector3(-1.35f, -1.6f, 0f);
        var edgeLine = edges.AddComponent(new LineRenderer { WidthMultiplier = 0.12f, Loop = true });
        var slate = new Color(0.55f, 0.6f, 0.75f);
        var green = new Color(0.3f, 0.9f, 0.4f);
        edgeLine.ColorGradient.SetKeys([new(slate, 0.49f), new(green, 0.5f), new(green, 0.5f), new(slate, 0.51f)], [new(1f, 0f), new(1f, 1f)]);
        edgeLine.SetPositions(CirclePoints(0.9f, Segments, repeatFirst: false));

        var arc = scene.CreateObject("TaperedArc");
        arc.Transform.Position = new Vector3(1.35f, -1.6f, 0f);
        var arcLine = arc.AddComponent(new LineRenderer { WidthMultiplier = 1f, WidthCurve = new Curve(new CurveKey(0f, 0.25f), new CurveKey(1f, 0.02f)) });
        arcLine.ColorGradient.SetKeys([new(new Color(0.85f, 0.4f, 0.95f), 0f), new(new Color(0.3f, 0.9f, 0.95f), 1f)], [new(1f, 0f), new(0.3f, 1f)]);
        arcLine.SetPositions(CirclePoints(0.8f, 48, repeatFirst: false).AsSpan(0, 37));
        arc.AddComponent(new DemoSpinner { DegreesPerSecond = 45f });

        var bar = scene.CreateObject("Bar");
        bar.Transform.Position = new Vector3(0f, -3.3f, 0f);
        bar.Transform.LocalEulerAngles = new Vector3(0f, 0f, 8f);
        bar.AddComponent(new SpriteRenderer { Shape = SpriteShape.Rectangle, Color = new Color(0.95f, 0.55f, 0.2f), PixelSize = new Vector2(300f, 24f) });

        var tone = scene.CreateObject("Tone");
        tone.AddComponent(new AudioSource { Clip = Tone(), Loop = true, Volume = 0.25f, PlayOnAwake = true });

        DemoInterface.Build(scene);
    }

    /// <summary>One second of a sine at <see cref="ToneFrequency"/>.</summary>
    private static AudioClip Tone()
    {
        var samples = new float[ToneRate];
        for (int i = 0; i < samples.Length; i++) samples[i] = MathF.Sin(2f * MathF.PI * (i * ToneFrequency % ToneRate) / ToneRate);
        return new AudioClip("DemoTone", samples, ToneRate);
    }

    /// <summary>Points round a circle clockwise from the left, as the game lays out a ring; optionally the first repeated at the end.</summary>
    public static Vector3[] CirclePoints(float radius, int segments, bool repeatFirst)
    {
        var points = new Vector3[repeatFirst ? segments + 1 : segments];
        for (int i = 0; i < points.Length; i++)
        {
            float a = i / (float)segments * 2f * MathF.PI;
            points[i] = new Vector3(-MathF.Cos(a) * radius, MathF.Sin(a) * radius, 0f);
        }
        if (repeatFirst) points[^1] = points[0];
        return points;
    }
}
