using System.Numerics;
using System.Text.Json;
using Tambrix.Desktop.Demo;
using Tambrix.Engine;
using Xunit.Abstractions;

namespace Tambrix.Desktop.Tests;

/// <summary>
/// Runs the program on the demo scene in a real window under Xvfb, reads its screenshot and
/// checks pixels against where the engine places things. Needs Xvfb: without it the test
/// passes with a note, unless TAMBRIX_REQUIRE_DISPLAY=1 (as CI sets) makes that a failure.
/// </summary>
public sealed class ScreenshotTests(ITestOutputHelper output) : IDisposable
{
    private const int Tolerance = 4;
    private readonly string folder = Path.Combine(Path.GetTempPath(), "tambrix-shot-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void The_demo_scene_draws_rings_in_their_gradient_colours_and_the_interface_on_top_without_allocating()
    {
        if (!DesktopProcess.HasXvfb)
        {
            Assert.True(Environment.GetEnvironmentVariable("TAMBRIX_REQUIRE_DISPLAY") != "1",
                "TAMBRIX_REQUIRE_DISPLAY=1 but Xvfb is not installed: install Xvfb (apt-get install -y xvfb) to run the window tests.");
            output.WriteLine("Xvfb is not installed: the screenshot checks did not run.");
            return;
        }
        string shot = Path.Combine(folder, "demo.png");
        Directory.CreateDirectory(folder);
        // Compiled once, fully: with tiered compilation the runtime's cast cache (an int[] of its
        // own) grows to fit the casts of a frame at a moment set by when methods are compiled again,
        // which on a busy machine can be after the warm-up frames: one 6 KB allocation, read as
        // 69.6 B a frame, that is no frame's. Fully compiled, it grows in the first frames.
        var run = DesktopProcess.Run(["--demo", "--no-audio", "--data-dir", folder, "--frames", "150", "--fixed-dt", "0.004", "--screenshot", shot], underXvfb: true,
            environment: e => e["DOTNET_TieredCompilation"] = "0");
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Stderr}");
        using (var summary = JsonDocument.Parse(run.LastLine))
            Assert.Equal(0.0, summary.RootElement.GetProperty("allocatedBytesPerFrame").GetDouble());
        var image = PngImage.Read(shot);
        Assert.Equal((540, 960), (image.Width, image.Height));

        var host = new HeadlessHost(DemoScene.Build, width: image.Width, height: image.Height);
        host.Step();
        var scene = host.Scene;
        var camera = scene.MainCamera!;
        Vector2 Pixel(Vector2 world)
        {
            var p = camera.WorldToScreen(new Vector3(world, 0f));
            return new Vector2(p.X, image.Height - p.Y);
        }

        // The gradient ring runs clockwise from its leftmost point (time 0) over the top (0.25),
        // the right (0.5) and the bottom (0.75); its middle line has the gradient's colour there.
        var outline = scene.Find(DemoScene.GradientRingName)!.GetComponent<LineRenderer>()!;
        foreach (float t in new[] { 0.125f, 0.25f, 0.375f, 0.625f, 0.75f, 0.875f })
        {
            float angle = t * 2f * MathF.PI;
            var onRing = DemoScene.GradientRingCentre + new Vector2(-MathF.Cos(angle), MathF.Sin(angle)) * DemoScene.GradientRingRadius;
            AssertPixel(image, Pixel(onRing), outline.ColorGradient.Evaluate(t), $"ring outline at time {t}");
        }
        AssertPixel(image, Pixel(DemoScene.GradientRingCentre + new Vector2(0f, -0.55f)), DemoScene.DiscColor, "disc inside the ring");
        AssertPixel(image, Pixel(DemoScene.GradientRingCentre + new Vector2(1.05f, 0f)), DemoScene.Background, "background between disc and ring");

        // Buttons: the normal one in its colour, the disabled one tinted by its disabled colour over the background.
        var normal = ButtonFill(scene, "Button");
        AssertPixel(image, normal.Point, DemoInterface.ButtonColor, "button");
        // A rounded rectangle keeps its straight top edge near a corner, where the ellipse inside
        // its box would already have curved away.
        var buttonRect = scene.Find("Button")!.GetComponent<RectTransform>()!.WorldRect;
        var nearCorner = new Vector2(buttonRect.X + buttonRect.Width * 0.15f, scene.Screen.Height - (buttonRect.Y + buttonRect.Height * 0.92f));
        AssertPixel(image, nearCorner, DemoInterface.ButtonColor, "button near its top-left corner");
        // Its label shows as letters: some pixels in the label's colour, far from all of them.
        var labelRect = scene.Find("Button")!.Children[0].GetComponent<RectTransform>()!.WorldRect;
        int ink = 0, pixels = 0;
        for (int y = (int)(scene.Screen.Height - labelRect.Y - labelRect.Height); y < (int)(scene.Screen.Height - labelRect.Y); y++)
            for (int x = (int)labelRect.X; x < (int)(labelRect.X + labelRect.Width); x++)
            {
                pixels++;
                if (Near(image[x, y], DemoInterface.Paper)) ink++;
            }
        Assert.InRange(ink, pixels / 200, pixels / 2);

        var locked = ButtonFill(scene, "LockedButton");
        var tint = locked.Button.DisabledColor;
        var tinted = DemoInterface.ButtonColor * tint;
        AssertPixel(image, locked.Point, Color.Lerp(DemoScene.Background, tinted with { A = 1f }, tint.A), "disabled button");

        // The password field lies over the sharp-edged ring: the interface draws above the world.
        var fieldRect = scene.Find("Password")!.GetComponent<RectTransform>()!.WorldRect;
        float rowY = fieldRect.Y + fieldRect.Height / 2f;
        var ringCentre = scene.Find("SharpEdgeRing")!.Transform.Position;
        float ringRadius = 0.9f;
        float worldRowY = camera.ScreenToWorld(new Vector2(0f, rowY)).Y;
        float dx = MathF.Sqrt(ringRadius * ringRadius - (worldRowY - ringCentre.Y) * (worldRowY - ringCentre.Y));
        // The right-hand crossing, clear of the masked text at the field's left.
        var underField = Pixel(new Vector2(ringCentre.X + dx, worldRowY));
        Assert.True(fieldRect.Contains(underField.X, image.Height - underField.Y), "the ring should cross the field in this layout");
        AssertPixel(image, underField, DemoInterface.FieldColor, "field over the ring");
    }

    private static (Button Button, Vector2 Point) ButtonFill(Scene scene, string name)
    {
        var obj = scene.Find(name)!;
        var rect = obj.GetComponent<RectTransform>()!.WorldRect;
        // Inside the rounded rectangle, left of the label.
        return (obj.GetComponent<Button>()!, new Vector2(rect.X + rect.Width * 0.12f, scene.Screen.Height - (rect.Y + rect.Height / 2f)));
    }

    private static void AssertPixel(PngImage image, Vector2 at, Color expected, string what)
    {
        int x = (int)MathF.Floor(at.X), y = (int)MathF.Floor(at.Y);
        var (r, g, b) = image[x, y];
        int er = ToByte(expected.R), eg = ToByte(expected.G), eb = ToByte(expected.B);
        Assert.True(Math.Abs(r - er) <= Tolerance && Math.Abs(g - eg) <= Tolerance && Math.Abs(b - eb) <= Tolerance,
            $"{what} at pixel ({x}, {y}): expected ({er}, {eg}, {eb}), got ({r}, {g}, {b})");
    }

    private static bool Near((int R, int G, int B) pixel, Color expected) =>
        Math.Abs(pixel.R - ToByte(expected.R)) <= Tolerance && Math.Abs(pixel.G - ToByte(expected.G)) <= Tolerance && Math.Abs(pixel.B - ToByte(expected.B)) <= Tolerance;

    private static int ToByte(float channel) => (int)MathF.Round(Math.Clamp(channel, 0f, 1f) * 255f);
}
