using System.Numerics;
using Raylib_cs;

namespace Tambrix.Desktop.Drawing;

/// <summary>Draws texts from their UTF-8 slots with the interface font; sizes are line heights in pixels.</summary>
public sealed unsafe class TextPainter(FontBook fonts, TextBuffers buffers)
{
    public FontBook Fonts => fonts;

    public TextBuffers Buffers => buffers;

    public Vector2 Measure(TextBuffers.Slot slot, float size)
    {
        fixed (byte* p = slot.Bytes)
            return Raylib.MeasureTextEx(fonts.Font, (sbyte*)p, size, fonts.Spacing(size));
    }

    /// <summary>The text's box centred on a pixel, turned counter-clockwise (as seen) by degrees.</summary>
    public void DrawCentred(object owner, string text, Vector2 centre, float size, float rotationDegrees, Raylib_cs.Color color)
    {
        if (text.Length == 0 || size < 1f || color.A == 0) return;
        var slot = buffers.Get(owner, text);
        var box = Measure(slot, size);
        fixed (byte* p = slot.Bytes)
            Raylib.DrawTextPro(fonts.Font, (sbyte*)p, centre, box / 2f, -rotationDegrees, size, fonts.Spacing(size), color);
    }

    /// <summary>The bytes <c>[start, end)</c> of a slot as one line with its top-left corner at a pixel.</summary>
    public void DrawRange(TextBuffers.Slot slot, int start, int end, Vector2 topLeft, float size, Raylib_cs.Color color)
    {
        if (end <= start || color.A == 0) return;
        byte kept = slot.Bytes[end];
        slot.Bytes[end] = 0;
        fixed (byte* p = slot.Bytes)
            Raylib.DrawTextEx(fonts.Font, (sbyte*)(p + start), topLeft, size, fonts.Spacing(size), color);
        slot.Bytes[end] = kept;
    }

    /// <summary>Width in pixels of the bytes <c>[start, end)</c> of a slot.</summary>
    public float MeasureRange(TextBuffers.Slot slot, int start, int end, float size)
    {
        if (end <= start) return 0f;
        byte kept = slot.Bytes[end];
        slot.Bytes[end] = 0;
        float width;
        fixed (byte* p = slot.Bytes)
            width = Raylib.MeasureTextEx(fonts.Font, (sbyte*)(p + start), size, fonts.Spacing(size)).X;
        slot.Bytes[end] = kept;
        return width;
    }
}
