using Tambrix.Engine;
using Tambrix.Playfield;

namespace Tambrix.SceneData;

/// <summary>
/// The palette's colours. Ring and player colours are mid-tone and saturated so they read on the
/// light and on the dark background alike; each pair puts a warm and a cool colour together.
/// </summary>
public static class Palette
{
    public static readonly Color Background = Color.FromBytes(0xF4, 0xF1, 0xEA);
    public static readonly Color BackgroundDark = Color.FromBytes(0x17, 0x19, 0x1F);
    public static readonly Color Foreground = Color.FromBytes(0x26, 0x28, 0x2E);
    public static readonly Color ForegroundDark = Color.FromBytes(0xEC, 0xEA, 0xE4);
    public static readonly Color NormalCircles = Color.FromBytes(0x8C, 0x92, 0x9C);

    /// <summary>The drops' own colour, on icons and counters.</summary>
    public static readonly Color Drops = Color.FromBytes(0x2F, 0x8F, 0xE0);

    /// <summary>Warnings and new records.</summary>
    public static readonly Color Accent = Color.FromBytes(0xE0, 0x4F, 0x4F);

    public static Color[] ActiveCircles() =>
    [
        // The score is drawn inside the current ring in the background colour, so each of these
        // keeps at least 3:1 against both backgrounds (large text): deep enough for the light
        // number, bright enough for the dark one.
        Color.FromBytes(0x1F, 0x7F, 0xB8), // sky blue
        Color.FromBytes(0x23, 0x86, 0x5A), // green
        Color.FromBytes(0xB8, 0x65, 0x0F), // amber
        Color.FromBytes(0xC7, 0x40, 0x7F), // pink
        Color.FromBytes(0x8B, 0x6C, 0xE8), // violet
    ];

    public static Color[] Players() =>
    [
        Color.FromBytes(0xF2, 0x5C, 0x54), // coral
        Color.FromBytes(0x8B, 0x5C, 0xE6), // purple
        Color.FromBytes(0x2B, 0x7F, 0xD9), // blue
        Color.FromBytes(0x18, 0xA8, 0x9B), // teal
        Color.FromBytes(0xE8, 0x8B, 0x1A), // orange
    ];

    public static GlobalVariables Create(GameServices services, int? seed) => new()
    {
        background = Background,
        backgroundDark = BackgroundDark,
        foreground = Foreground,
        foregroundDark = ForegroundDark,
        normalCirclesColor = NormalCircles,
        activeCirclesColor = ActiveCircles(),
        playerColors = Players(),
        services = services,
        seed = seed,
    };
}
