using System.Numerics;
using Raylib_cs;
using Tambrix.Engine;

namespace Tambrix.Desktop.Drawing;

/// <summary>Draws texts from their UTF-8 slots with the interface fonts; sizes are line heights in pixels.</summary>
public sealed unsafe class TextPainter
{
    private readonly FontSet fonts;
    private readonly ShapeBatch shapes;
    private readonly TextBuffers buffers;
    private int fontGeneration;

    /// <summary>Texts go through raylib's own batch: the shapes queued before one are drawn first.</summary>
    public TextPainter(FontSet fonts, ShapeBatch shapes)
    {
        this.fonts = fonts;
        this.shapes = shapes;
        buffers = new TextBuffers();
    }

    /// <summary>
    /// Rebuilds the font when the text just asked for new characters, so even the first frame
    /// shows them; raylib's queued texts are drawn first, while the old glyphs still exist.
    /// </summary>
    private void Prepare(FontBook font)
    {
        if (!font.Dirty) return;
        Rlgl.DrawRenderBatchActive();
        if (font.Refresh()) fontGeneration++;
    }

    public void EndFrame() => buffers.EndFrame();

    /// <summary>The text's box centred on a pixel, turned counter-clockwise (as seen) by degrees.</summary>
    public void DrawCentred(object owner, string text, Vector2 centre, float size, float rotationDegrees, Raylib_cs.Color color)
    {
        if (text.Length == 0 || size < 1f || color.A == 0) return;
        shapes.Flush();
        var font = fonts.Regular;
        var slot = buffers.Get(owner, text, font);
        Prepare(font);
        fixed (byte* p = slot.Bytes)
        {
            var box = Raylib.MeasureTextEx(font.Font, (sbyte*)p, size, font.Spacing(size));
            Raylib.DrawTextPro(font.Font, (sbyte*)p, centre, box / 2f, -rotationDegrees, size, font.Spacing(size), color);
        }
    }

    /// <summary>
    /// An interface text inside a pixel rectangle (top-left origin): broken into lines, sized
    /// (best fit when asked) and placed by its alignment. With <paramref name="caret"/> at 0 or
    /// more a caret is drawn before that character.
    /// </summary>
    public void DrawBlock(Text text, Rectangle rect, float size, float minSize, Raylib_cs.Color color, int caret = -1)
    {
        if (color.A == 0 || rect.Width <= 0f) return;
        shapes.Flush();
        var font = fonts.For(text.Bold);
        var slot = buffers.Get(text, font);
        Prepare(font);
        var layout = slot.Layout ??= new TextLayout();
        layout.Update(slot, font, fontGeneration, size, minSize, text.BestFit, rect.Width, rect.Height);
        float s = layout.Size;
        int row = (int)text.Alignment / 3, column = (int)text.Alignment % 3;
        float blockHeight = layout.LineCount * s;
        float top = row == 0 ? rect.Y : row == 1 ? rect.Y + (rect.Height - blockHeight) / 2f : rect.Y + rect.Height - blockHeight;
        for (int i = 0; i < layout.LineCount; i++)
        {
            int start = layout.LineStartByte(i), end = layout.LineEndByte(i);
            if (end <= start) continue;
            float x = LineLeft(rect, column, layout.LineWidth(i));
            DrawRange(slot, font, start, end, new Vector2(MathF.Round(x), MathF.Round(top + i * s)), s, color);
        }
        if (caret < 0) return;
        float offset = layout.CaretOffset(caret, out int line);
        float caretX = LineLeft(rect, column, layout.LineWidth(line)) + offset;
        float width = Math.Max(1f, MathF.Round(s / 16f));
        Raylib.DrawRectangleRec(new Rectangle(MathF.Round(caretX), MathF.Round(top + line * s + s * 0.1f), width, MathF.Round(s * 0.8f)), color);
    }

    private static float LineLeft(Rectangle rect, int column, float lineWidth) =>
        column == 0 ? rect.X : column == 1 ? rect.X + (rect.Width - lineWidth) / 2f : rect.X + rect.Width - lineWidth;

    /// <summary>The bytes <c>[start, end)</c> of a slot as one line with its top-left corner at a pixel.</summary>
    private static void DrawRange(TextBuffers.Slot slot, FontBook font, int start, int end, Vector2 topLeft, float size, Raylib_cs.Color color)
    {
        byte kept = slot.Bytes[end];
        slot.Bytes[end] = 0;
        fixed (byte* p = slot.Bytes)
            Raylib.DrawTextEx(font.Font, (sbyte*)(p + start), topLeft, size, font.Spacing(size), color);
        slot.Bytes[end] = kept;
    }
}
