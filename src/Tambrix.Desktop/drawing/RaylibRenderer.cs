using System.Numerics;
using Raylib_cs;
using Tambrix.Engine;
using Tambrix.Platform;

namespace Tambrix.Desktop.Drawing;

/// <summary>
/// Draws a frame of the scene into the window: the camera's background, the world's sprites,
/// lines and texts by sorting order, then the interface above them. It owns the frame's
/// BeginDrawing/EndDrawing, so a requested screenshot is read from the finished picture before it
/// is shown. Create it after the window exists.
/// </summary>
public sealed class RaylibRenderer : IRenderer, IDisposable
{
    private const float DegreesToRadians = MathF.PI / 180f;

    private readonly ILog log;
    private readonly WorldDrawList drawList = new();
    private readonly PolylineGeometry geometry = new();
    private Vector2[] linePoints = new Vector2[128];
    private string? screenshotPath;

    public RaylibRenderer(ILog log)
    {
        this.log = log;
        Fonts = new FontBook(log);
        Text = new TextPainter(Fonts, new TextBuffers(Fonts));
    }

    public FontBook Fonts { get; }

    public TextPainter Text { get; }

    /// <summary>The next frame drawn is also written to this PNG.</summary>
    public void RequestScreenshot(string path) => screenshotPath = path;

    public void Render(Scene scene)
    {
        Fonts.Refresh();
        int width = scene.Screen.Width, height = scene.Screen.Height;
        var camera = scene.MainCamera;
        Raylib.BeginDrawing();
        Raylib.ClearBackground(camera is null ? Raylib_cs.Color.Black : camera.BackgroundColor.ToRaylib());
        if (camera is not null) DrawWorld(scene, ViewMapping.For(camera, width, height));
        if (screenshotPath is { } path)
        {
            screenshotPath = null;
            WriteScreenshot(path);
        }
        Raylib.EndDrawing();
        Text.Buffers.EndFrame();
    }

    private void DrawWorld(Scene scene, in ViewMapping view)
    {
        drawList.Collect(scene);
        for (int i = 0; i < drawList.Count; i++)
        {
            switch (drawList.At(i).Component)
            {
                case SpriteRenderer s:
                    DrawSprite(s, view);
                    break;
                case LineRenderer l:
                    DrawLine(l, view);
                    break;
                case WorldText t:
                    DrawWorldText(t, view);
                    break;
            }
        }
        drawList.Clear();
    }

    private static void DrawSprite(SpriteRenderer sprite, in ViewMapping view)
    {
        var t = sprite.Transform;
        var position = t.Position;
        var scale = t.LossyScale;
        var size = sprite.LocalSize * new Vector2(MathF.Abs(scale.X), MathF.Abs(scale.Y)) * view.PixelsPerUnit;
        var centre = view.WorldToPixel(position.X, position.Y);
        var color = sprite.Color.ToRaylib();
        if (sprite.Shape == SpriteShape.Disc) ShapePainter.Ellipse(centre, size.X / 2f, size.Y / 2f, t.RotationZ * DegreesToRadians, color);
        else ShapePainter.Rectangle(centre, size, t.RotationZ, color);
    }

    private void DrawLine(LineRenderer line, in ViewMapping view)
    {
        var local = line.Positions;
        if (local.Length < 2) return;
        if (linePoints.Length < local.Length) linePoints = new Vector2[Math.Max(local.Length, linePoints.Length * 2)];
        var matrix = line.Transform.WorldMatrix;
        for (int i = 0; i < local.Length; i++)
        {
            var w = Vector3.Transform(local[i], matrix);
            linePoints[i] = new Vector2(w.X, w.Y);
        }
        var scale = line.Transform.LossyScale;
        float widthScale = (MathF.Abs(scale.X) + MathF.Abs(scale.Y)) / 2f;
        geometry.Build(linePoints.AsSpan(0, local.Length), line.Loop, line.ColorGradient, line.WidthCurve, line.WidthMultiplier, widthScale, 1f / view.PixelsPerUnit);
        ShapePainter.Triangles(geometry.Vertices, geometry.Colors, view);
    }

    private void DrawWorldText(WorldText text, in ViewMapping view)
    {
        var t = text.Transform;
        var position = t.Position;
        float size = text.Size * MathF.Abs(t.LossyScale.Y) * view.PixelsPerUnit;
        Text.DrawCentred(text, text.Text, view.WorldToPixel(position.X, position.Y), size, t.RotationZ, text.Color.ToRaylib());
    }

    private void WriteScreenshot(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (folder is not null) Directory.CreateDirectory(folder);
            if (Raylib.ExportImage(image, path)) log.Info($"Screenshot written to {path}");
            else log.Error($"Could not write the screenshot {path}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"Could not write the screenshot {path}: {e.Message}");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    public void Dispose() => Fonts.Dispose();
}
