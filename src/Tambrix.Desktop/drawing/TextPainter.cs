using System.Numerics;
using System.Text;
using Raylib_cs;
using Tambrix.Engine;

namespace Tambrix.Desktop.Drawing;

/// <summary>
/// Draws texts from their UTF-8 slots with the interface fonts, glyph by glyph as quads in the
/// frame's <see cref="ShapeBatch"/>, so a text costs no draw call of its own; sizes are line
/// heights in pixels.
/// </summary>
public sealed unsafe class TextPainter
{
    private readonly FontSet fonts;
    private readonly ShapeBatch shapes;
    private readonly ShapePainter painter;
    private readonly TextBuffers buffers;
    private int fontGeneration;

    public TextPainter(FontSet fonts, ShapePainter painter)
    {
        this.fonts = fonts;
        this.painter = painter;
        shapes = painter.Batch;
        buffers = new TextBuffers();
    }

    /// <summary>
    /// Rebuilds the font when the text just asked for new characters, so even the first frame
    /// shows them; the glyphs queued before are drawn first, while the old atlas still exists.
    /// </summary>
    private void Prepare(FontBook font)
    {
        if (font.Dirty)
        {
            shapes.Flush();
            if (font.Refresh()) fontGeneration++;
        }
        shapes.UseFonts(fonts.Regular.Font.Texture.Id, fonts.Bold.Font.Texture.Id);
    }

    public void EndFrame() => buffers.EndFrame();

    /// <summary>The text's box centred on a pixel, turned counter-clockwise (as seen) by degrees; each line centred in it.</summary>
    public void DrawCentred(object owner, string text, Vector2 centre, float size, float rotationDegrees, Raylib_cs.Color color)
    {
        if (text.Length == 0 || size < 1f || color.A == 0) return;
        var font = fonts.Regular;
        var slot = buffers.Get(owner, text, font);
        Prepare(font);
        var layout = slot.Layout;
        layout.Update(slot, font, fontGeneration, size, size, false, float.PositiveInfinity, float.PositiveInfinity);
        float boxWidth = 0f;
        for (int i = 0; i < layout.LineCount; i++) boxWidth = MathF.Max(boxWidth, layout.LineWidth(i));
        float radians = rotationDegrees * MathF.PI / 180f;
        float cos = MathF.Cos(radians), sin = MathF.Sin(radians);
        // Pixels have y down: counter-clockwise as seen turns the text's x axis up.
        var axisX = new Vector2(cos, -sin);
        var axisY = new Vector2(sin, cos);
        var topLeft = centre - axisX * (boxWidth / 2f) - axisY * (layout.LineCount * size / 2f);
        float spacing = font.Spacing(size);
        for (int i = 0; i < layout.LineCount; i++)
        {
            int start = layout.LineStartByte(i), end = layout.LineEndByte(i);
            if (end <= start) continue;
            var lineLeft = topLeft + axisX * ((boxWidth - layout.LineWidth(i)) / 2f) + axisY * (i * size);
            Glyphs(font, slot.Bytes.AsSpan(start, end - start), lineLeft, axisX, axisY, size, spacing, color);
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
        var font = fonts.For(text.Bold);
        var slot = buffers.Get(text, font);
        Prepare(font);
        var layout = slot.Layout;
        layout.Update(slot, font, fontGeneration, size, minSize, text.BestFit, rect.Width, rect.Height);
        float s = layout.Size;
        float spacing = font.Spacing(s);
        int row = (int)text.Alignment / 3, column = (int)text.Alignment % 3;
        float blockHeight = layout.LineCount * s;
        float top = row == 0 ? rect.Y : row == 1 ? rect.Y + (rect.Height - blockHeight) / 2f : rect.Y + rect.Height - blockHeight;
        for (int i = 0; i < layout.LineCount; i++)
        {
            int start = layout.LineStartByte(i), end = layout.LineEndByte(i);
            if (end <= start) continue;
            float x = LineLeft(rect, column, layout.LineWidth(i));
            var topLeft = new Vector2(MathF.Round(x), MathF.Round(top + i * s));
            Glyphs(font, slot.Bytes.AsSpan(start, end - start), topLeft, Vector2.UnitX, Vector2.UnitY, s, spacing, color);
        }
        if (caret < 0) return;
        float offset = layout.CaretOffset(caret, out int line);
        float caretX = LineLeft(rect, column, layout.LineWidth(line)) + offset;
        float width = Math.Max(1f, MathF.Round(s / 16f));
        float height = MathF.Round(s * 0.8f);
        var caretTopLeft = new Vector2(MathF.Round(caretX), MathF.Round(top + line * s + s * 0.1f));
        painter.Rectangle(caretTopLeft + new Vector2(width, height) / 2f, new Vector2(width, height), 0f, color);
    }

    private static float LineLeft(Rectangle rect, int column, float lineWidth) =>
        column == 0 ? rect.X : column == 1 ? rect.X + (rect.Width - lineWidth) / 2f : rect.X + rect.Width - lineWidth;

    /// <summary>
    /// One line of UTF-8 from its top-left corner, the pen moving along <paramref name="axisX"/>
    /// and the glyphs standing along <paramref name="axisY"/> (unit pixel directions).
    /// </summary>
    private void Glyphs(FontBook book, ReadOnlySpan<byte> utf8, Vector2 topLeft, Vector2 axisX, Vector2 axisY, float size, float spacing, Raylib_cs.Color color)
    {
        var font = book.Font;
        float scale = book.Scale(size);
        float pad = font.GlyphPadding;
        float atlasWidth = font.Texture.Width, atlasHeight = font.Texture.Height;
        bool bold = book != fonts.Regular;
        float pen = 0f;
        while (!utf8.IsEmpty)
        {
            Rune.DecodeFromUtf8(utf8, out var rune, out int used);
            utf8 = utf8[Math.Max(used, 1)..];
            int index = book.GlyphIndex(rune.Value);
            if (rune.Value != ' ' && rune.Value != '\t')
            {
                var rec = font.Recs[index];
                var glyph = font.Glyphs[index];
                float x0 = pen + (glyph.OffsetX - pad) * scale, y0 = (glyph.OffsetY - pad) * scale;
                float x1 = x0 + (rec.Width + 2f * pad) * scale, y1 = y0 + (rec.Height + 2f * pad) * scale;
                float u0 = (rec.X - pad) / atlasWidth, v0 = (rec.Y - pad) / atlasHeight;
                float u1 = (rec.X + rec.Width + pad) / atlasWidth, v1 = (rec.Y + rec.Height + pad) / atlasHeight;
                shapes.Glyph(bold, topLeft + axisX * x0 + axisY * y0, topLeft + axisX * x1 + axisY * y0,
                    topLeft + axisX * x1 + axisY * y1, topLeft + axisX * x0 + axisY * y1,
                    new Vector2(u0, v0), new Vector2(u1, v0), new Vector2(u1, v1), new Vector2(u0, v1), color);
            }
            pen += book.AdvanceAt(index) * scale + spacing;
        }
    }
}
