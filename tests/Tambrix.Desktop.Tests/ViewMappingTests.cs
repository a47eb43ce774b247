/*
 * Checks that ViewMapping puts world points and canvas rectangles on the window pixels where the
 * engine's camera and layout have them. Each test builds a small scene in a HeadlessHost of the
 * given window size, steps it once and compares results in pixels. The engine counts y from the
 * bottom and the window from the top, so the expected values flip y by subtracting it from the
 * height.
 */
using System.Numerics;
using Tambrix.Desktop.Drawing;
using Tambrix.Engine;

namespace Tambrix.Desktop.Tests;

public sealed class ViewMappingTests
{
    /// <summary>
    /// The first two sizes are exactly 9:16, 333 x 777 is narrower than that, and the last two are
    /// landscape, so both cases of the canvas scale are met.
    /// </summary>
    public static TheoryData<int, int> WindowSizes => new() { { 540, 960 }, { 1080, 1920 }, { 960, 540 }, { 333, 777 }, { 2000, 400 } };

    [Theory]
    [MemberData(nameof(WindowSizes))]
    public void World_points_land_where_the_camera_puts_them_measured_from_the_top(int width, int height)
    {
        // With the camera at y = -4 and an orthographic size of 5, the view spans y from -9 to 1,
        // which gives the edge points used below.
        var camera = CameraAt(width, height, new Vector3(1.5f, -4f, -10f), orthographicSize: 5f);
        var view = ViewMapping.For(camera, width, height);

        // The camera's own position must land on the exact middle, so this comparison has no
        // tolerance.
        Assert.Equal(new Vector2(width / 2f, height / 2f), view.WorldToPixel(1.5f, -4f));
        // Half the view's height above the camera is the top edge; half its width to the right is the right edge.
        AssertClose(new Vector2(width / 2f, 0f), view.WorldToPixel(1.5f, 1f));
        AssertClose(new Vector2(width, height / 2f), view.WorldToPixel(1.5f + camera.HalfWidth, -4f));
        AssertClose(new Vector2(0f, height), view.WorldToPixel(1.5f - camera.HalfWidth, -9f));
        foreach (var p in new[] { new Vector2(0f, 0f), new Vector2(-2.3f, 7.1f), new Vector2(3f, -4.5f) })
        {
            // WorldToScreen serves as the independent reference here; its y runs upward, hence the
            // subtraction below.
            var engine = camera.WorldToScreen(new Vector3(p, 0f));
            AssertClose(new Vector2(engine.X, height - engine.Y), view.WorldToPixel(p));
            // Triangle lists go through the matrix form; it must be the same mapping.
            AssertClose(view.WorldToPixel(p), Vector2.Transform(p, view.WorldToPixelMatrix));
        }
    }

    [Theory]
    [MemberData(nameof(WindowSizes))]
    public void Canvas_rectangles_become_window_rectangles_from_the_top_left(int width, int height)
    {
        // Assigned inside the build callback, which has run by the time the HeadlessHost
        // constructor returns.
        RectTransform topRight = null!, bottomLeft = null!, stretched = null!;
        var host = new HeadlessHost(scene =>
        {
            var canvas = scene.CreateObject("Canvas");
            canvas.AddComponent(new Canvas());
            // Anchor and pivot are both the canvas's top-right corner, so a negative offset moves
            // the rectangle inward: its right edge ends 20 units from the side and its top 10
            // units down.
            topRight = canvas.CreateChild("topRight").AddComponent(new RectTransform
            {
                AnchorMin = Vector2.One,
                AnchorMax = Vector2.One,
                Pivot = Vector2.One,
                SizeDelta = new Vector2(200f, 100f),
                AnchoredPosition = new Vector2(-20f, -10f),
            });
            bottomLeft = canvas.CreateChild("bottomLeft").AddComponent(new RectTransform
            {
                AnchorMin = Vector2.Zero,
                AnchorMax = Vector2.Zero,
                Pivot = Vector2.Zero,
                SizeDelta = new Vector2(300f, 60f),
            });
            // The anchors span the full width at half height, so the size delta adds to that span:
            // -100 makes it 100 units narrower than the canvas, 50 on each side, while 80 is its
            // whole height.
            stretched = canvas.CreateChild("stretched").AddComponent(new RectTransform
            {
                AnchorMin = new Vector2(0f, 0.5f),
                AnchorMax = new Vector2(1f, 0.5f),
                SizeDelta = new Vector2(-100f, 80f),
            });
        }, width: width, height: height);
        host.Step();
        // Scaled to fit: by the height, or by the width in a window narrower than 9:16.
        float s = MathF.Min(height / Canvas.ReferenceHeight, width / Canvas.ReferenceWidth);

        var a = ViewMapping.CanvasToPixel(topRight.WorldRect, height);
        // The left edge lies the 20 unit gap plus the rectangle's own 200 units in from the right,
        // all scaled by s.
        AssertClose(new Vector2(width - 20f * s - 200f * s, 10f * s), new Vector2(a.X, a.Y));
        AssertClose(new Vector2(200f * s, 100f * s), new Vector2(a.Width, a.Height));

        var b = ViewMapping.CanvasToPixel(bottomLeft.WorldRect, height);
        // The rectangle stands on the window's bottom edge, so its top is its own height above
        // that.
        AssertClose(new Vector2(0f, height - 60f * s), new Vector2(b.X, b.Y));

        var c = ViewMapping.CanvasToPixel(stretched.WorldRect, height);
        AssertClose(new Vector2(50f * s, height / 2f - 40f * s), new Vector2(c.X, c.Y));
        AssertClose(new Vector2(width - 100f * s, 80f * s), new Vector2(c.Width, c.Height));

        // The canvas's own pixels as a view leave x alone and flip y.
        AssertClose(new Vector2(12f, height - 34f), ViewMapping.Canvas(width, height).WorldToPixel(12f, 34f));
    }

    private static Camera CameraAt(int width, int height, Vector3 position, float orthographicSize)
    {
        Camera camera = null!;
        var host = new HeadlessHost(scene =>
        {
            var obj = scene.CreateObject("camera");
            obj.Transform.Position = position;
            camera = obj.AddComponent(new Camera { OrthographicSize = orthographicSize });
        }, width: width, height: height);
        host.Step();
        return camera;
    }

    private static void AssertClose(Vector2 expected, Vector2 actual)
    {
        // A hundredth of a pixel leaves room for float rounding, yet would show a half-pixel
        // shift.
        Assert.True(Vector2.Distance(expected, actual) < 1e-2f, $"expected {expected}, got {actual}");
    }
}
