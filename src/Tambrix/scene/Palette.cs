using Tambrix.Engine;
using Tambrix.Playfield;

namespace Tambrix.SceneData;

/// <summary>
/// The palette's colours: a warm paper-and-ink light theme and a near-black dark one, each with
/// its own drops and warning colour so texts in them stay readable (4.5:1 or better) on either
/// background. Current-ring colours are mid-tones: the score inside a ring, in the background
/// colour, reads on them in both themes, and they read on both backgrounds. Each ring colour is
/// paired with a player colour of the other temperature.
/// </summary>
public static class Palette
{
    public static readonly Color Background = Color.FromBytes(0xF4, 0xF1, 0xEA);
    public static readonly Color BackgroundDark = Color.FromBytes(0x10, 0x12, 0x17);
    public static readonly Color Foreground = Color.FromBytes(0x26, 0x28, 0x2E);
    public static readonly Color ForegroundDark = Color.FromBytes(0xEC, 0xEA, 0xE4);
    /// <summary>Rings that are not current: 3:1 or better against both backgrounds, as graphics need.</summary>
    public static readonly Color NormalCircles = Color.FromBytes(0x80, 0x86, 0x8F);

    /// <summary>
    /// The colour-vision palette's rings that are not current: darker, so the current ring and the
    /// dot, which differ from it in hue along the blue–orange line that every common kind of
    /// colour blindness keeps, also differ from it in lightness.
    /// </summary>
    public static readonly Color NormalCirclesColourVision = Color.FromBytes(0x62, 0x66, 0x6E);

    /// <summary>
    /// The grey of controls and strips that lie over the playfield: what the foreground at 12 %
    /// shows over the background, made opaque, so the drifting motes pass under them instead of
    /// showing through.
    /// </summary>
    public static readonly Color FaintSurface = Color.FromBytes(0xDB, 0xD9, 0xD4);
    public static readonly Color FaintSurfaceDark = Color.FromBytes(0x2B, 0x2C, 0x30);

    /// <summary>The drops' own colour, on icons and counters.</summary>
    public static readonly Color Drops = Color.FromBytes(0x1A, 0x5F, 0xA8);
    public static readonly Color DropsDark = Color.FromBytes(0x5A, 0xAE, 0xF2);

    /// <summary>Warnings, errors and new records.</summary>
    public static readonly Color Accent = Color.FromBytes(0xB8, 0x32, 0x2F);
    public static readonly Color AccentDark = Color.FromBytes(0xFF, 0x7A, 0x70);

    /// <summary>What dims the screen behind a message, in either theme.</summary>
    public static readonly Color Scrim = new(0f, 0f, 0f, 0.6f);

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

    /// <summary>
    /// Current rings and dots that stay apart for protanopia, deuteranopia and tritanopia: blues
    /// against vermilions, reds and a tan, each pair and each against the rings that are not
    /// current at least 20 apart (CIEDE2000) under all three. As many pairs as the default
    /// palette, so the draw of a pair takes the same turn of the generator.
    /// </summary>
    public static Color[] ActiveCirclesColourVision() =>
    [
        Color.FromBytes(0x32, 0x86, 0xFF), // blue
        Color.FromBytes(0xFF, 0x36, 0x18), // vermilion
        Color.FromBytes(0xB4, 0x7C, 0x4C), // tan
        Color.FromBytes(0x32, 0x86, 0xFF), // blue
        Color.FromBytes(0xCA, 0x0D, 0x11), // red
    ];

    public static Color[] PlayersColourVision() =>
    [
        Color.FromBytes(0xFF, 0x36, 0x18), // vermilion
        Color.FromBytes(0x32, 0x86, 0xFF), // blue
        Color.FromBytes(0x32, 0x86, 0xFF), // blue
        Color.FromBytes(0xCA, 0x0D, 0x11), // red
        Color.FromBytes(0x32, 0x86, 0xFF), // blue
    ];

    public static GlobalVariables Create(GameServices services, int? seed) => new()
    {
        background = Background,
        backgroundDark = BackgroundDark,
        foreground = Foreground,
        foregroundDark = ForegroundDark,
        drops = Drops,
        dropsDark = DropsDark,
        faintSurface = FaintSurface,
        faintSurfaceDark = FaintSurfaceDark,
        warning = Accent,
        warningDark = AccentDark,
        normalCirclesColor = NormalCircles,
        activeCirclesColor = ActiveCircles(),
        playerColors = Players(),
        colourVisionNormalCircles = NormalCirclesColourVision,
        colourVisionCircles = ActiveCirclesColourVision(),
        colourVisionPlayers = PlayersColourVision(),
        services = services,
        seed = seed,
    };
}
