namespace Tambrix.UI;

/// <summary>The palette's colour pairs besides background and foreground that follow the theme.</summary>
public enum ThemeAccent
{
    /// <summary>Background or foreground, by the element's kind and <see cref="ThemeClient.inverse"/>.</summary>
    None,

    /// <summary>The drops' own colour: icons, counters, rewards.</summary>
    Drops,

    /// <summary>Warnings, errors and new records.</summary>
    Warning,
}
