namespace Tambrix.Desktop.Drawing;

/// <summary>How far each character moves the pen, which is all that laying a text out needs of a font.</summary>
public interface IGlyphAdvances
{
    /// <summary>At the font's base size.</summary>
    float Advance(int codepoint);

    /// <summary>Pixels per unit of <see cref="Advance"/> at a drawn size.</summary>
    float Scale(float size);

    /// <summary>Extra space between letters at a drawn size.</summary>
    float Spacing(float size);
}
