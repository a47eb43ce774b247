namespace Tambrix.Desktop.Window;

/// <summary>
/// The game's icon, drawn here rather than kept as a picture: a ring on the game's paper-white
/// tile with the player's blue dot orbiting it. <see cref="Render"/> makes it at any size (the
/// release script writes the .png, .ico and .icns files from it); <see cref="WindowIcon"/> hands it
/// to the window.
/// </summary>
public static class TambrixIcon
{
    private static readonly (byte R, byte G, byte B) Paper = (0xF4, 0xF1, 0xEA);
    private static readonly (byte R, byte G, byte B) Ring = (0x8B, 0x91, 0x99);
    private static readonly (byte R, byte G, byte B) Dot = (0x2E, 0x86, 0xDE);
    private static readonly (byte R, byte G, byte B) Timer = (0xC0, 0x65, 0x0F);

    /// <summary>Straight RGBA bytes, <paramref name="size"/> × <paramref name="size"/>, rows top to bottom, edges smoothed.</summary>
    public static byte[] Render(int size)
    {
        const int Samples = 4;
        var pixels = new byte[size * size * 4];
        for (int py = 0; py < size; py++)
            for (int px = 0; px < size; px++)
            {
                float r = 0, g = 0, b = 0, a = 0;
                for (int sy = 0; sy < Samples; sy++)
                    for (int sx = 0; sx < Samples; sx++)
                    {
                        // -1 … 1 across the icon, y up.
                        float x = (px + (sx + 0.5f) / Samples) / size * 2f - 1f;
                        float y = 1f - (py + (sy + 0.5f) / Samples) / size * 2f;
                        if (Shade(x, y) is not { } c) continue;
                        r += c.R;
                        g += c.G;
                        b += c.B;
                        a += 1f;
                    }
                int at = (py * size + px) * 4;
                if (a == 0f) continue;
                pixels[at] = (byte)(r / a + 0.5f);
                pixels[at + 1] = (byte)(g / a + 0.5f);
                pixels[at + 2] = (byte)(b / a + 0.5f);
                pixels[at + 3] = (byte)(255f * a / (Samples * Samples) + 0.5f);
            }
        return pixels;
    }

    /// <summary>The colour at a point, or null outside the tile.</summary>
    private static (byte R, byte G, byte B)? Shade(float x, float y)
    {
        // A rounded square tile.
        const float Half = 0.94f, Corner = 0.36f;
        float qx = MathF.Max(MathF.Abs(x) - (Half - Corner), 0f), qy = MathF.Max(MathF.Abs(y) - (Half - Corner), 0f);
        if (qx * qx + qy * qy > Corner * Corner) return null;

        var dot = (X: 0.52f * MathF.Cos(0.7f), Y: 0.52f * MathF.Sin(0.7f));
        float toDot = MathF.Sqrt((x - dot.X) * (x - dot.X) + (y - dot.Y) * (y - dot.Y));
        if (toDot < 0.15f) return Dot;
        float radius = MathF.Sqrt(x * x + y * y);
        if (MathF.Abs(radius - 0.52f) < 0.075f) return Ring;
        if (radius < 0.22f) return Timer;
        return Paper;
    }
}
