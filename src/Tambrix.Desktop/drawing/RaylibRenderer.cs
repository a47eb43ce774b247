using System.Numerics;
using Raylib_cs;
using Tambrix.Engine;
using Tambrix.Platform.Logging;

namespace Tambrix.Desktop.Drawing;

/// <summary>
/// Draws a frame of the scene into the window: the camera's background; the world's sprites,
/// lines, texts and particles by sorting order; videos that cover the whole screen; then the
/// interface above all of it. It owns the frame's BeginDrawing/EndDrawing, so a requested
/// screenshot is read from the finished picture before it is shown. A frame that would hand the
/// GPU exactly what the one on the screen was made of is not drawn: while the last frames drawn
/// were alike, each frame is first built only as a <see cref="FrameRecord"/>, and drawn only when
/// that differs (input is still polled, as the buffer swap would have). Create it after the
/// window exists.
/// </summary>
public sealed class RaylibRenderer : IRenderer, IDisposable
{
    private const float DegreesToRadians = MathF.PI / 180f;

    private readonly ILog log;
    private readonly FontSet fonts;
    private readonly ShapeBatch batch;
    private readonly ShapePainter shapes;
    private readonly TextPainter text;
    private readonly RaylibVideoPainter video;
    private readonly CanvasPainter canvas;
    private readonly FrameContents contents = new();
    private readonly PolylineGeometry geometry = new();
    private readonly FrameRecord record = new();
    private Vector2[] linePoints = new Vector2[128];
    private string? screenshotPath;

    // The last frame drawn was the same as the one before it: the picture may be at rest, so the
    // next is built as a record first. While things move, frames are drawn straight away, and
    // building them twice costs nothing.
    private bool resting;

    public RaylibRenderer(ILog log)
    {
        this.log = log;
        fonts = new FontSet(log);
        batch = new ShapeBatch();
        shapes = new ShapePainter(batch);
        text = new TextPainter(fonts, shapes);
        video = new RaylibVideoPainter(text, shapes);
        canvas = new CanvasPainter(text, video, shapes);
        batch.Record = record;
    }

    /// <summary>What the shape batch drew in the frame last drawn.</summary>
    public DrawCounts LastFrame => batch.Frame;

    /// <summary>The next frame drawn is also written to this PNG; that frame is drawn whatever it shows.</summary>
    public void RequestScreenshot(string path) => screenshotPath = path;

    /// <summary>The last <see cref="Render"/> found the picture unchanged and drew nothing.</summary>
    public bool Skipped { get; private set; }

    /// <summary>Frames drawn and shown, of all the frames rendered.</summary>
    public long DrawnFrames { get; private set; }

    /// <summary>The window lost its picture (uncovered, exposed): the next frame is drawn whatever it shows.</summary>
    public void PictureLost() => record.Forget();

    /// <summary>Looks at every frame drawn, before it is shown, when flashes are being measured.</summary>
    public Bench.FlashMeter? Flashes { get; set; }

    public void Render(Scene scene)
    {
        contents.Collect(scene);
        // A screenshot and the flash meter read the picture back: it must be drawn.
        bool needed = screenshotPath is not null || Flashes is not null || Raylib.IsKeyPressed(KeyboardKey.F12);
        if (resting && !needed)
        {
            Paint(scene, dry: true);
            if (record.SameAsShown)
            {
                Skipped = true;
                Raylib.PollInputEvents();
                text.EndFrame();
                contents.Clear();
                return;
            }
        }
        Skipped = false;
        Raylib.BeginDrawing();
        Paint(scene, dry: false);
        resting = record.SameAsShown;
        record.Shown();
        DrawnFrames++;
        Flashes?.Sample(scene.Time.Time);
        if (screenshotPath is { } path)
        {
            screenshotPath = null;
            WriteScreenshot(path);
        }
        Raylib.EndDrawing();
        text.EndFrame();
        contents.Clear();
    }

    /// <summary>The whole frame into the batch; a dry one only into the record.</summary>
    private void Paint(Scene scene, bool dry)
    {
        int width = scene.Screen.Width, height = scene.Screen.Height;
        var camera = scene.MainCamera;
        // Under a screen that hides the game, the game is not drawn.
        bool covered = canvas.FindCover(scene, contents, out var cover);
        var background = batch.Veils.Apply(covered ? cover : camera is null ? Raylib_cs.Color.Black : camera.BackgroundColor.ToRaylib());
        record.Begin();
        record.Add(width);
        record.Add(height);
        record.Add(background);
        batch.BeginFrame(dry);
        if (!dry) Raylib.ClearBackground(background);
        if (!covered)
        {
            if (camera is not null) DrawWorld(ViewMapping.For(camera, width, height));
            var videos = contents.Videos;
            for (int i = 0; i < videos.Count; i++)
                if (videos[i].Target is null) video.Paint(videos[i], new Rectangle(0, 0, width, height), width, height);
        }
        canvas.Draw(scene, contents);
        batch.Flush();
    }

    private void DrawWorld(in ViewMapping view)
    {
        for (int i = 0; i < contents.WorldCount; i++)
        {
            switch (contents.World(i))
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
                case ParticleEmitter p:
                    DrawParticles(p, view);
                    break;
            }
        }
    }

    /// <summary>Discs and rectangles; a named image is drawn as its rectangle, the program ships no image files.</summary>
    private void DrawSprite(SpriteRenderer sprite, in ViewMapping view)
    {
        var t = sprite.Transform;
        var position = t.Position;
        var scale = t.LossyScale;
        var size = sprite.LocalSize * new Vector2(MathF.Abs(scale.X), MathF.Abs(scale.Y)) * view.PixelsPerUnit;
        var centre = view.WorldToPixel(position.X, position.Y);
        var color = sprite.Color.ToRaylib();
        if (sprite.Shape == SpriteShape.Disc) shapes.Ellipse(centre, size.X / 2f, size.Y / 2f, t.RotationZ * DegreesToRadians, color);
        else shapes.Rectangle(centre, size, t.RotationZ, color);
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
        geometry.BuildBand(linePoints.AsSpan(0, local.Length), line.Loop, line.ColorGradient, line.WidthCurve, line.WidthMultiplier, widthScale, 1f / view.PixelsPerUnit);
        shapes.Band(geometry, view.WorldToPixelMatrix, view.PixelsPerUnit);
    }

    private void DrawWorldText(WorldText worldText, in ViewMapping view)
    {
        var t = worldText.Transform;
        var position = t.Position;
        float size = worldText.Size * MathF.Abs(t.LossyScale.Y) * view.PixelsPerUnit;
        text.DrawCentred(worldText, worldText.Text, view.WorldToPixel(position.X, position.Y), size, t.RotationZ, worldText.Color.ToRaylib());
    }

    private void DrawParticles(ParticleEmitter emitter, in ViewMapping view)
    {
        var particles = emitter.Particles;
        for (int i = 0; i < particles.Length; i++)
        {
            ref readonly var p = ref particles[i];
            float radius = p.Size / 2f * view.PixelsPerUnit;
            shapes.Disc(view.WorldToPixel(p.Position.X, p.Position.Y), radius, p.Color.ToRaylib());
        }
    }

    /// <summary>A requested screenshot could not be written; the program then ends with an error.</summary>
    public bool ScreenshotFailed { get; private set; }

    private void Fail(string message)
    {
        ScreenshotFailed = true;
        log.Error(message);
    }

    /// <summary>Writes where it is told and nowhere else: a missing folder is an error, never made.</summary>
    private void WriteScreenshot(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            if (Raylib.ExportImage(image, path)) log.Info($"Screenshot written to {path}");
            else Fail($"Could not write the screenshot {path}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Fail($"Could not write the screenshot {path}: {e.Message}");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    public void Dispose()
    {
        batch.Dispose();
        fonts.Dispose();
    }
}
