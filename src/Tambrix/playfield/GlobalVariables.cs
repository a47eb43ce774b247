using Tambrix.Engine;
using Tambrix.Platform.Settings;

namespace Tambrix.Playfield;

/// <summary>
/// The colour palette and keeper of the theme flag. At every scene load it re-seeds the shared
/// generator from the clock (or the fixed seed) and draws one index into the parallel lists of
/// current-ring and player colours, so each run from the home screen shows a matching pair.
/// </summary>
public sealed class GlobalVariables : Component
{
    public Color background;
    public Color backgroundDark;
    public Color foreground;
    public Color foregroundDark;

    /// <summary>The drops' colour on icons, counters and rewards, light and dark theme.</summary>
    public Color drops;
    public Color dropsDark;

    /// <summary>The opaque grey of controls and strips over the playfield, light and dark theme.</summary>
    public Color faintSurface;
    public Color faintSurfaceDark;

    /// <summary>Warnings, errors and new records, light and dark theme.</summary>
    public Color warning;
    public Color warningDark;

    /// <summary>Outlines and rings that are not current; where a ring's colour change starts.</summary>
    public Color normalCirclesColor;

    public Color[] activeCirclesColor = [];

    /// <summary>Parallel to <see cref="activeCirclesColor"/>.</summary>
    public Color[] playerColors = [];

    /// <summary>The colour-vision palette, used instead of the three above while the setting "colourVision" is 1.</summary>
    public Color colourVisionNormalCircles;
    public Color[] colourVisionCircles = [];
    public Color[] colourVisionPlayers = [];

    /// <summary>The colour-vision palette is in use; set at every load and by the settings' switch, for every ring coloured from then on.</summary>
    public bool colourVision;

    /// <summary>
    /// Less motion for players it makes unwell: no drifting background, a quarter of the
    /// explosion's particles, and the interface's moves played as fades. Kept by the scene, where
    /// the animators read it.
    /// </summary>
    public bool reducedMotion
    {
        get => Scene.ReducedMotion;
        set => Scene.ReducedMotion = value;
    }

    /// <summary>Where reduced motion is stored (1 on, 0 off); with nothing stored the desktop's own preference counts.</summary>
    public const string ReducedMotionKey = "reducedMotion";

    /// <summary>The desktop's preference, the reduced-motion setting's default.</summary>
    public bool systemPrefersReducedMotion;

    /// <summary>The stored setting that picks the colour-vision palette (1) or the default one (0).</summary>
    public const string ColourVisionKey = "colourVision";

    /// <summary>A forced palette index; negative draws it at random.</summary>
    public int testMode = -1;

    private int randomColor;

    /// <summary>Clock, stored theme and the log.</summary>
    public GameServices services = null!;

    /// <summary>Seeds the generator at every load instead of the clock (the program's --seed).</summary>
    public int? seed;

    /// <summary>The dark theme is on; read from the stored settings at every scene load.</summary>
    internal bool darkTheme;

    internal int RandomColor => randomColor;

    protected override void Awake()
    {
        colourVision = services.Settings.GetInt(ColourVisionKey, 0) == 1;
        reducedMotion = services.Settings.GetInt(ReducedMotionKey, systemPrefersReducedMotion ? 1 : 0) == 1;
        Randomize();
        darkTheme = services.Settings.GetInt(SettingsKeys.DarkTheme, 0) == 1;
    }

    /// <summary>
    /// Seeds the shared generator with the low 32 bits of the local time's tick count (or the
    /// fixed seed), then draws the palette index. The draw is made even when
    /// <see cref="testMode"/> forces the index, so the sequence after it is the same either way.
    /// <para>Broken palette data never reads outside a list: the index is drawn over the complete
    /// pairs (the shorter list's length), a forced index outside them is ignored in favour of the
    /// draw, and with no complete pair both colours fall back to the foreground colour. Each is
    /// logged.</para>
    /// </summary>
    public void Randomize()
    {
        Random.Seed(seed ?? unchecked((int)services.Clock.Now.Ticks));
        int pairs = Math.Min(activeCirclesColor.Length, playerColors.Length);
        int drawn = Random.Range(0, pairs);
        if (pairs < activeCirclesColor.Length)
            services.Log.Warn($"Palette: {activeCirclesColor.Length} ring colours but only {playerColors.Length} player colours; using {pairs} pairs.");
        if (pairs == 0)
        {
            services.Log.Warn("Palette: no ring and player colour pair; using the foreground colour for both.");
            randomColor = -1;
        }
        else if (testMode >= pairs)
        {
            services.Log.Warn($"Palette: test index {testMode} is outside the {pairs} pairs; drawing instead.");
            randomColor = drawn;
        }
        else
        {
            randomColor = testMode < 0 ? drawn : testMode;
        }
    }

    public Color GetBackground() => darkTheme ? backgroundDark : background;

    public Color GetForeground() => darkTheme ? foregroundDark : foreground;

    public Color GetDrops() => darkTheme ? dropsDark : drops;

    public Color GetFaintSurface() => darkTheme ? faintSurfaceDark : faintSurface;

    public Color GetWarning() => darkTheme ? warningDark : warning;

    public Color GetNormalCirclesColor() => colourVision ? colourVisionNormalCircles : normalCirclesColor;

    public Color GetActiveCirclesColor() => PairColour(activeCirclesColor, colourVisionCircles);

    public Color GetPlayerColor() => PairColour(playerColors, colourVisionPlayers);

    /// <summary>The drawn pair's colour; the index is drawn over the default lists, so a shorter colour-vision list wraps round.</summary>
    private Color PairColour(Color[] normal, Color[] vision)
    {
        if (randomColor < 0) return GetForeground();
        if (colourVision && vision.Length > 0) return vision[randomColor % vision.Length];
        return normal[randomColor];
    }
}
