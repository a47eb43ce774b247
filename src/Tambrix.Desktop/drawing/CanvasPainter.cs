using System.Numerics;
using Raylib_cs;
using Tambrix.Engine;
using Image = Tambrix.Engine.Image;

namespace Tambrix.Desktop.Drawing;

/// <summary>
/// Draws the interface: every active canvas in drawing order, each object's graphics before its
/// children's, so later objects lie on top. Shapes are built in the rectangle's own units and
/// mapped through its matrix, so turned and scaled rectangles draw as laid out. A control's tint
/// (pressed, disabled) multiplies the graphic's colour. The focused input field shows a blinking
/// caret in its text; a raw image that a video player targets shows the video's frame. The
/// children of a <see cref="RectMask"/> draw only inside its rectangle, and those of a
/// <see cref="FadeGroup"/> at its opacity. Whatever lies under an
/// opaque image that fills the whole window (a screen over the game) is not drawn at all: a
/// first walk in drawing order finds the last such cover, and the drawing walk starts at it. The
/// same walk finds the translucent images of one colour over the whole window after it (the
/// dimmer behind a message): those are <see cref="Veils"/>, folded into the colours of what lies
/// under them instead of drawn.
/// </summary>
public sealed class CanvasPainter
{
    private const int MaxPoints = 512;
    private const float RadialStep = MathF.PI / 32f;

    private readonly TextPainter text;
    private readonly RaylibVideoPainter video;
    private readonly ShapePainter shapes;
    private readonly PolylineGeometry outline = new();
    private readonly ColorGradient solid = new();
    private readonly Curve unitWidth = Curve.Constant(1f);
    private readonly Vector2[] points = new Vector2[MaxPoints];
    private readonly Vector2[] clipped = new Vector2[MaxPoints];
    private readonly (int X, int Y, int W, int H)[] clips = new (int, int, int, int)[8];
    private readonly Veils veils;
    private int clipDepth;
    private bool finding;
    private int graphic;
    private int firstDrawn;
    private Raylib_cs.Color coverColor;
    private int maskDepth;
    private FrameContents contents = null!;
    private Scene scene = null!;
    private int width, height;
    private float textScale = 1f;
    private float opacity = 1f;

    public CanvasPainter(TextPainter text, RaylibVideoPainter video, ShapePainter shapes)
    {
        this.text = text;
        this.video = video;
        this.shapes = shapes;
        veils = shapes.Batch.Veils;
    }

    /// <summary>
    /// Looks for an opaque image over the whole window; true when there is one, and then nothing
    /// drawn before the interface (the world, full-screen videos) would be seen, and the window is
    /// cleared in <paramref name="color"/>: the cover itself is not drawn, as a clear fills the
    /// window for next to nothing where a quad over it costs a software renderer every pixel.
    /// </summary>
    public bool FindCover(Scene scene, FrameContents contents, out Raylib_cs.Color color)
    {
        Begin(scene, contents);
        finding = true;
        firstDrawn = -1;
        coverColor = default;
        veils.Clear();
        Walk();
        finding = false;
        color = coverColor;
        return firstDrawn >= 0;
    }

    /// <summary>Draws the interface from the cover <see cref="FindCover"/> found, or all of it.</summary>
    public void Draw(Scene scene, FrameContents contents)
    {
        Begin(scene, contents);
        Walk();
        if (scene.FocusRingTarget is { } focus) DrawFocusRing(focus.RectTransform, scene.FocusRingColor, scene.FocusRingHaloColor);
    }

    /// <summary>
    /// A square frame just outside the focused control, over everything: the control is in front,
    /// so nothing of its panel lies over it anyway. Drawn clear of the control, with the gap
    /// between them filled in <paramref name="halo"/>, so that it shows whatever colour the control
    /// is and whatever lies around it.
    /// </summary>
    private void DrawFocusRing(RectTransform rect, Engine.Color color, Engine.Color halo)
    {
        var r = ViewMapping.CanvasToPixel(rect.WorldRect, height);
        float scale = PixelsPerUnit(rect);
        float thickness = MathF.Max(3f, 8f * scale), gap = MathF.Max(2f, 6f * scale);
        Frame(r.X - gap, r.Y - gap, r.Width + 2f * gap, r.Height + 2f * gap, gap, halo.ToRaylib());
        Frame(r.X - gap - thickness, r.Y - gap - thickness, r.Width + 2f * (gap + thickness), r.Height + 2f * (gap + thickness), thickness, color.ToRaylib());
    }

    /// <summary>Four bars of <paramref name="thickness"/> along the inside of the rectangle.</summary>
    private void Frame(float x0, float y0, float w, float h, float thickness, Raylib_cs.Color c)
    {
        shapes.Rectangle(new Vector2(x0 + w / 2f, y0 + thickness / 2f), new Vector2(w, thickness), 0f, c);
        shapes.Rectangle(new Vector2(x0 + w / 2f, y0 + h - thickness / 2f), new Vector2(w, thickness), 0f, c);
        shapes.Rectangle(new Vector2(x0 + thickness / 2f, y0 + h / 2f), new Vector2(thickness, h - 2f * thickness), 0f, c);
        shapes.Rectangle(new Vector2(x0 + w - thickness / 2f, y0 + h / 2f), new Vector2(thickness, h - 2f * thickness), 0f, c);
    }

    private void Begin(Scene scene, FrameContents contents)
    {
        this.scene = scene;
        this.contents = contents;
        width = scene.Screen.Width;
        height = scene.Screen.Height;
    }

    private void Walk()
    {
        graphic = 0;
        maskDepth = 0;
        opacity = 1f;
        var canvases = Canvas.InDrawOrder(scene);
        for (int i = 0; i < canvases.Count; i++)
        {
            textScale = canvases[i].TextScale;
            DrawObject(canvases[i].Owner, isRoot: true);
        }
    }

    private void DrawObject(SceneObject obj, bool isRoot)
    {
        if (!obj.ActiveSelf || obj.IsDestroyed) return;
        var components = obj.Components;
        // A canvas inside another draws in its own turn, by its own sorting order.
        if (!isRoot && obj.GetComponent<Canvas>() is not null) return;
        RectMask? mask = null;
        float outerOpacity = opacity;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is FadeGroup { Enabled: true, IsDestroyed: false } fade) opacity *= Math.Clamp(fade.Alpha, 0f, 1f);
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.Enabled || c.IsDestroyed) continue;
            if (c is RectMask m)
            {
                mask = m;
                continue;
            }
            if (c is not (Image or RawImage or Text)) continue;
            int index = graphic++;
            if (finding)
            {
                if (c is Image plain && maskDepth == 0 && FillsWindow(plain))
                {
                    var color = Faded(plain.Color * plain.Tint).ToRaylib();
                    if (color.A == 255)
                    {
                        firstDrawn = index;
                        coverColor = color;
                        veils.Clear();
                    }
                    else if (color.A > 0) veils.Add(index, color);
                }
                continue;
            }
            // Under the cover: hidden; the cover itself is the window's clear colour, and a veil
            // is in the colours of what lies under it.
            if (index <= firstDrawn || veils.Pass(index)) continue;
            switch (c)
            {
                case Image image:
                    DrawImage(image);
                    break;
                case RawImage raw:
                    DrawRawImage(raw);
                    break;
                case Text t:
                    DrawText(t);
                    break;
            }
        }
        bool clipping = mask is not null && (finding || PushClip(mask.RectTransform));
        if (clipping) maskDepth++;
        var children = obj.Children;
        for (int i = 0; i < children.Count; i++) DrawObject(children[i], isRoot: false);
        opacity = outerOpacity;
        if (!clipping) return;
        maskDepth--;
        if (!finding) PopClip();
    }

    /// <summary>A graphic's colour at the opacity of the fade groups around it.</summary>
    private Engine.Color Faded(Engine.Color color) => opacity >= 1f ? color : color.WithAlpha(color.A * opacity);

    /// <summary>An image of one colour on every pixel of the window: square-cornered, whole, upright and over all of it.</summary>
    private bool FillsWindow(Image image)
    {
        if (image.Shape != ImageShape.Rectangle && !(image.Shape == ImageShape.RoundedRectangle && image.CornerRadius <= 0f)) return false;
        if (image.Fill != ImageFill.None && image.FillAmount < 1f) return false;
        var rt = image.RectTransform;
        var m = rt.WorldMatrix;
        if (m.M12 != 0f || m.M21 != 0f) return false;
        var r = ViewMapping.CanvasToPixel(rt.WorldRect, height);
        return r.X <= 0f && r.Y <= 0f && r.X + r.Width >= width && r.Y + r.Height >= height;
    }

    /// <summary>Narrows the drawing to the mask's rectangle within any mask around it; false when nothing is left to draw.</summary>
    private bool PushClip(RectTransform rect)
    {
        var r = ViewMapping.CanvasToPixel(rect.WorldRect, height);
        int x0 = (int)MathF.Floor(r.X), y0 = (int)MathF.Floor(r.Y);
        int x1 = (int)MathF.Ceiling(r.X + r.Width), y1 = (int)MathF.Ceiling(r.Y + r.Height);
        if (clipDepth > 0)
        {
            var outer = clips[clipDepth - 1];
            x0 = Math.Max(x0, outer.X);
            y0 = Math.Max(y0, outer.Y);
            x1 = Math.Min(x1, outer.X + outer.W);
            y1 = Math.Min(y1, outer.Y + outer.H);
        }
        if (clipDepth == clips.Length) return false;
        var clip = (X: x0, Y: y0, W: Math.Max(0, x1 - x0), H: Math.Max(0, y1 - y0));
        clips[clipDepth++] = clip;
        shapes.Batch.Clip(clip.X, clip.Y, clip.W, clip.H);
        return true;
    }

    private void PopClip()
    {
        clipDepth--;
        if (clipDepth == 0)
        {
            shapes.Batch.Unclip();
            return;
        }
        var outer = clips[clipDepth - 1];
        shapes.Batch.Clip(outer.X, outer.Y, outer.W, outer.H);
    }

    private void DrawImage(Image image)
    {
        var color = Faded(image.Color * image.Tint);
        if (color.A <= 0f) return;
        var rt = image.RectTransform;
        var r = rt.Rect;
        if (r.Width <= 0f || r.Height <= 0f) return;
        var m = rt.WorldMatrix;
        float pixels = PixelsPerUnit(rt);
        bool radial = image.Fill == ImageFill.Radial && image.FillAmount < 1f;
        if (image.Fill != ImageFill.None && image.FillAmount <= 0f) return;

        if (image.Shape == ImageShape.Ring)
        {
            DrawRing(image, r, m, pixels, color, radial);
            return;
        }

        bool clipped = image.Fill == ImageFill.Horizontal && image.FillAmount < 1f;
        if (!radial && !clipped)
        {
            FillLocalShape(image.Shape, r, image.CornerRadius, m, color.ToRaylib());
            return;
        }
        int n = radial ? RadialSector(image.Shape, r, image.FillAmount, pixels) : Outline(image.Shape, r, image.CornerRadius, pixels);
        if (clipped) n = ClipRight(n, r.X + r.Width * image.FillAmount);
        FillLocalPolygon(n, m, color.ToRaylib());
    }

    private void DrawRawImage(RawImage raw)
    {
        var rt = raw.RectTransform;
        var player = contents.VideoOn(raw.Owner);
        if (player is not null)
        {
            video.Paint(player, ViewMapping.CanvasToPixel(rt.WorldRect, height), width, height);
            return;
        }
        var color = Faded(raw.Color * raw.Tint);
        if (color.A <= 0f) return;
        var r = rt.Rect;
        if (r.Width <= 0f || r.Height <= 0f) return;
        FillLocalShape(ImageShape.Rectangle, r, 0f, rt.WorldMatrix, color.ToRaylib());
    }

    private void DrawText(Text t)
    {
        var color = Faded(t.Color * t.Tint);
        if (color.A <= 0f) return;
        var rt = t.RectTransform;
        float scale = MathF.Abs(rt.WorldScale.Y);
        var rect = ViewMapping.CanvasToPixel(rt.WorldRect, height);
        int caret = -1;
        if (contents.FocusedField is { } field && field.TextComponent == t && (int)(scene.Time.Time * 2.0) % 2 == 0) caret = field.CaretPosition;
        text.DrawBlock(t, rect, t.FontSize * scale * textScale, t.MinFontSize * scale, color.ToRaylib(), caret);
    }

    private void DrawRing(Image image, PixelRect r, Matrix3x2 m, float pixels, Engine.Color color, bool radial)
    {
        float thickness = Math.Min(image.OutlineWidth, Math.Min(r.Width, r.Height) / 2f);
        if (thickness <= 0f) return;
        var centre = new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f);
        var radii = new Vector2(r.Width, r.Height) / 2f - new Vector2(thickness / 2f);
        float turn = radial ? image.FillAmount * 2f * MathF.PI : 2f * MathF.PI;
        int segments = Math.Clamp((int)MathF.Ceiling(Segments(MathF.Max(radii.X, radii.Y) * pixels) * turn / (2f * MathF.PI)), 2, MaxPoints - 1);
        int n = radial ? segments + 1 : segments;
        for (int i = 0; i < n; i++)
        {
            // From the top, clockwise.
            float a = MathF.PI / 2f - turn * i / segments;
            points[i] = centre + new Vector2(MathF.Cos(a) * radii.X, MathF.Sin(a) * radii.Y);
        }
        solid.SetEnds(color, color);
        outline.BuildBand(points.AsSpan(0, n), loop: !radial, solid, unitWidth, thickness, 1f, 1f / pixels);
        shapes.Band(outline, m * new Matrix3x2(1f, 0f, 0f, -1f, 0f, height), pixels);
    }

    /// <summary>The shape's outline in own units into <see cref="points"/>, counter-clockwise (y up); returns the count.</summary>
    private int Outline(ImageShape shape, PixelRect r, float cornerRadius, float pixels)
    {
        switch (shape)
        {
            case ImageShape.Disc:
            {
                var centre = new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f);
                int n = Segments(MathF.Max(r.Width, r.Height) / 2f * pixels);
                for (int i = 0; i < n; i++)
                {
                    float a = i * (2f * MathF.PI / n);
                    points[i] = centre + new Vector2(MathF.Cos(a) * r.Width / 2f, MathF.Sin(a) * r.Height / 2f);
                }
                return n;
            }
            case ImageShape.RoundedRectangle when cornerRadius > 0f:
            {
                float radius = Math.Min(cornerRadius, Math.Min(r.Width, r.Height) / 2f);
                int per = Math.Clamp(Segments(radius * pixels) / 4, 2, MaxPoints / 4 - 1);
                int n = 0;
                // Corners counter-clockwise from the top-right: each a quarter turn about its centre.
                Span<Vector2> centres =
                [
                    new(r.XMax - radius, r.YMax - radius), new(r.X + radius, r.YMax - radius),
                    new(r.X + radius, r.Y + radius), new(r.XMax - radius, r.Y + radius),
                ];
                for (int corner = 0; corner < 4; corner++)
                    for (int i = 0; i <= per; i++)
                    {
                        float a = (corner + i / (float)per) * (MathF.PI / 2f);
                        points[n++] = centres[corner] + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius;
                    }
                return n;
            }
            default:
                points[0] = new Vector2(r.X, r.YMax);
                points[1] = new Vector2(r.X, r.Y);
                points[2] = new Vector2(r.XMax, r.Y);
                points[3] = new Vector2(r.XMax, r.YMax);
                return 4;
        }
    }

    /// <summary>The sector of a radial fill: the centre, then the shape's edge from the top clockwise for the fill's share of a turn.</summary>
    private int RadialSector(ImageShape shape, PixelRect r, float fill, float pixels)
    {
        var centre = new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f);
        var half = new Vector2(r.Width, r.Height) / 2f;
        float turn = fill * 2f * MathF.PI;
        int steps = Math.Clamp((int)MathF.Ceiling(turn / RadialStep * MathF.Max(1f, Segments(MathF.Max(half.X, half.Y) * pixels) / 64f)), 1, MaxPoints - 8);
        // The box's corners on the way round from the top clockwise: top-right, bottom-right, bottom-left, top-left.
        float c0 = MathF.Atan2(half.Y, half.X);
        Span<float> corners = [c0, -c0, -MathF.PI + c0, -MathF.PI - c0];
        int n = 0;
        points[n++] = centre;
        float previous = MathF.PI / 2f;
        for (int i = 0; i <= steps; i++)
        {
            float a = MathF.PI / 2f - turn * i / steps;
            if (shape != ImageShape.Disc)
                foreach (float c in corners)
                    if (c < previous && c > a) points[n++] = centre + BoxEdge(c, half);
            points[n++] = centre + (shape == ImageShape.Disc ? new Vector2(MathF.Cos(a) * half.X, MathF.Sin(a) * half.Y) : BoxEdge(a, half));
            previous = a;
        }
        return n;
    }

    /// <summary>Where a ray from a box's centre at an angle leaves the box.</summary>
    private static Vector2 BoxEdge(float angle, Vector2 half)
    {
        var d = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        float tx = MathF.Abs(d.X) > 1e-6f ? half.X / MathF.Abs(d.X) : float.MaxValue;
        float ty = MathF.Abs(d.Y) > 1e-6f ? half.Y / MathF.Abs(d.Y) : float.MaxValue;
        return d * MathF.Min(tx, ty);
    }

    /// <summary>Keeps the part of the polygon in <see cref="points"/> left of x = <paramref name="cut"/>.</summary>
    private int ClipRight(int n, float cut)
    {
        int m = 0;
        for (int i = 0; i < n; i++)
        {
            var a = points[i];
            var b = points[(i + 1) % n];
            bool inA = a.X <= cut, inB = b.X <= cut;
            if (inA) clipped[m++] = a;
            if (inA != inB && m < MaxPoints) clipped[m++] = Vector2.Lerp(a, b, (cut - a.X) / (b.X - a.X));
        }
        clipped.AsSpan(0, m).CopyTo(points);
        return m;
    }

    /// <summary>A whole disc, rectangle or rounded rectangle as one quad: its rectangle's own frame through the matrix, to window pixels.</summary>
    private void FillLocalShape(ImageShape shape, PixelRect r, float cornerRadius, Matrix3x2 m, Raylib_cs.Color color)
    {
        var toPixels = m * new Matrix3x2(1f, 0f, 0f, -1f, 0f, height);
        var centre = Vector2.Transform(new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f), toPixels);
        var ex = Vector2.TransformNormal(Vector2.UnitX, toPixels);
        var ey = Vector2.TransformNormal(Vector2.UnitY, toPixels);
        float sx = ex.Length(), sy = ey.Length();
        if (sx <= 0f || sy <= 0f) return;
        var half = new Vector2(r.Width / 2f * sx, r.Height / 2f * sy);
        float corner = shape switch
        {
            ImageShape.Disc => half.X == half.Y ? half.X : -1f,
            ImageShape.RoundedRectangle => MathF.Max(0f, Math.Min(cornerRadius, Math.Min(r.Width, r.Height) / 2f)) * MathF.Min(sx, sy),
            _ => 0f,
        };
        shapes.Shape(centre, ex / sx, ey / sy, half, corner, color);
    }

    private void FillLocalPolygon(int n, Matrix3x2 m, Raylib_cs.Color color)
    {
        if (n < 3) return;
        for (int i = 0; i < n; i++)
        {
            var p = Vector2.Transform(points[i], m);
            points[i] = new Vector2(p.X, height - p.Y);
        }
        shapes.Polygon(points.AsSpan(0, n), color);
    }

    private static float PixelsPerUnit(RectTransform rt)
    {
        var s = rt.WorldScale;
        return MathF.Max(1e-3f, (MathF.Abs(s.X) + MathF.Abs(s.Y)) / 2f);
    }

    private static int Segments(float radiusPixels) => ShapePainter.CircleSegments(radiusPixels, MaxPoints);
}
