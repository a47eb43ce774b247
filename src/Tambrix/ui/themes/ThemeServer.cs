namespace Tambrix.UI;

/// <summary>
/// Stand-in until the themes land: only the stored-settings key of the theme flag, which the
/// palette reads at every scene load.
/// </summary>
public sealed class ThemeServer
{
    public static readonly string darkThemeName = "darkTheme";
}
